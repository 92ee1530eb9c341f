using System.Collections;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>The boss appears 20 seconds of game time after the stage starts (a pause holds it back).</summary>
public sealed class ShowBoss : Component
{
    public const float ShowSeconds = 20f;

    public GameObject? boss;

    protected override void Start()
    {
        boss?.SetActive(false);
        StartCoroutine(Appear());
    }

    private IEnumerator Appear()
    {
        yield return new WaitForSeconds(ShowSeconds);
        boss?.SetActive(true);
    }
}
