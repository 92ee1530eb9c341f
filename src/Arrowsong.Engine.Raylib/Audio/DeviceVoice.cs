using Arrowsong.Engine.Audio;

namespace Arrowsong.Engine.Desktop.Audio;

/// <summary>A voice on the real device: ticked every frame, unloaded when disposed or when the device closes.</summary>
internal abstract class DeviceVoice(RaylibAudio device) : IAudioVoice
{
    private bool _disposed;

    protected RaylibAudio Device { get; } = device;

    /// <summary>False once disposed: the native voice is gone and every call does nothing.</summary>
    protected bool Live => !_disposed;

    public abstract bool IsPlaying { get; }
    public abstract bool IsPaused { get; }
    public abstract double Position { get; }
    public abstract float Volume { set; }
    public abstract bool Loop { set; }

    public abstract void Play();
    public abstract void Pause();
    public abstract void Resume();
    public abstract void Stop();
    public abstract void Seek(double seconds);

    /// <summary>Once per frame, from <see cref="RaylibAudio.Update"/>.</summary>
    public abstract void Tick();

    /// <summary>Stops and frees the native voice; called once, while the device is still open.</summary>
    protected abstract void Unload();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Device.IsOpen) Unload();
        Device.Forget(this);
    }
}
