using System.Collections;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>The opponent walks on: hidden when the stage starts, shown a second of game time later (a pause holds it).</summary>
public sealed class EnemyController : Component
{
    public const float EnterSeconds = 1f;

    public GameObject? enemy;

    protected override void Start()
    {
        // a trace of which object walks on, not a fault: at debug level, so normal play keeps the console quiet
        Log.Debug(enemy?.ToString() ?? "null");
        enemy?.SetActive(false);
        StartCoroutine(Enter());
    }

    private IEnumerator Enter()
    {
        yield return new WaitForSeconds(EnterSeconds);
        enemy?.SetActive(true);
    }
}
