using Arrowsong.Core.Common;

namespace Arrowsong.Progress;

/// <summary>The run-wide record: made on first use, kept across every scene change until the app ends.</summary>
public sealed class GlobalData : Singleton<GlobalData>
{
    /// <summary>The menu's first start-up of this run has finished; later menu visits skip it.</summary>
    public bool IsInit;

    /// <summary>In-memory copy of <see cref="DataManager.WheelTime"/>; the zero date until loaded.</summary>
    public DateTime nextTimeWheel = DateTime.MinValue;

    /// <summary>In-memory copy of <see cref="DataManager.DailyRewardTime"/>; the zero date until loaded.</summary>
    public DateTime nextReward = DateTime.MinValue;
}
