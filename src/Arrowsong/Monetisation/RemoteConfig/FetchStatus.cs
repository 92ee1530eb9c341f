/*
 * Fetch states: RemoteConfigService records status and failure reason, while FetchOutcome tells
 * how the task itself ended.
 */
namespace Arrowsong.Monetisation.RemoteConfig;

public enum LastFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Unknown,
    Error,
    Throttled,
}

/// <summary>How a fetch task ended.</summary>
public enum FetchOutcome
{
    Completed,
    Faulted,
    Canceled,
}
