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
        Log.Error(enemy?.ToString() ?? "null");
        enemy?.SetActive(false);
        StartCoroutine(Enter());
    }

    private IEnumerator Enter()
    {
        yield return new WaitForSeconds(EnterSeconds);
        enemy?.SetActive(true);
    }
}
