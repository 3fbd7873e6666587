namespace Kubrino.Platform.Sdk.Firebase.RemoteConfig;

/// <summary>The fault of a failed fetch task.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message, FetchFailureReason reason) : base(message) => Reason = reason;

    public FetchFailureReason Reason { get; }
}
