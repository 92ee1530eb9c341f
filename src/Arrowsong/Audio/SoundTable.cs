using Arrowsong.Engine.Audio;

namespace Arrowsong.Audio;

/// <summary>The fixed clips of the game (built-in resource "Sound Table").</summary>
public sealed class SoundTable
{
    public const string ResourceName = "Sound Table";

    public AudioClip? click;
    public AudioClip? bg;
    public AudioClip? win;
    public AudioClip? soundSplash;
    public AudioClip? soundDeath;
}
