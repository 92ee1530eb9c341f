using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Rhythm;

public sealed partial class ArrowManager
{
    /// <summary>What the spawner needs to know about one lane; filled in the scene.</summary>
    public sealed class DataArrow
    {
        /// <summary>Head of the player's notes on this lane.</summary>
        public Sprite? sprite;

        /// <summary>Head of the opponent's notes on this lane.</summary>
        public Sprite? enemySprite;

        /// <summary>Hold tail of the player's notes on this lane.</summary>
        public Sprite? line;

        /// <summary>The lane given to the notes placed from this entry.</summary>
        public ArrowDirection arrowDirection;

        /// <summary>The lane's target: where a note must be when its time comes (at its lane button).</summary>
        public Transform? pos;

        /// <summary>
        /// Where the opponent's notes of this lane arrive, when the opponent plays its own lanes beside the player's;
        /// empty: the opponent's notes share <see cref="pos"/>.
        /// </summary>
        public Transform? enemyPos;

        /// <summary>Kept for scenes that carry it; notes are always placed the normal way.</summary>
        public Transform? reversePos;

        /// <summary>The target a note of the given side travels to.</summary>
        public Transform? Target(bool isPlayers) => !isPlayers && enemyPos != null ? enemyPos : pos;
    }
}
