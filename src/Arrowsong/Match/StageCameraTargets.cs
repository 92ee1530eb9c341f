using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match;

/// <summary>Lets a stage place the two camera targets for its own layout: the objects tagged "Left" and "Right".</summary>
public sealed class StageCameraTargets : Component
{
    public Vector3 enemyPos;
    public Vector3 playerPos;

    protected override void Start()
    {
        if (TaggedObjects.Find(CameraTargets.LeftTag) is { } left) left.Transform.Position = new Vector2(enemyPos.X, enemyPos.Y);
        if (TaggedObjects.Find(CameraTargets.RightTag) is { } right) right.Transform.Position = new Vector2(playerPos.X, playerPos.Y);
    }
}
