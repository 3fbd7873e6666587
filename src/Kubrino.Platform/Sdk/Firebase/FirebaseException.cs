namespace Kubrino.Platform.Sdk.Firebase;

/// <summary>A failure reported by a Firebase service, with the service's error code.</summary>
public sealed class FirebaseException : Exception
{
    public FirebaseException(int errorCode, string message) : base(message) => ErrorCode = errorCode;

    public int ErrorCode { get; }
}
