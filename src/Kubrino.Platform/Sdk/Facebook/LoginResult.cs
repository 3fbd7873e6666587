namespace Kubrino.Platform.Sdk.Facebook;

/// <summary>The answer to a sign-in request. <see cref="ToString"/> never shows the token.</summary>
public sealed class LoginResult
{
    internal LoginResult(AccessToken? accessToken, bool cancelled, string? error)
    {
        AccessToken = accessToken;
        Cancelled = cancelled;
        Error = error;
    }

    /// <summary>The new token when the sign-in succeeded.</summary>
    public AccessToken? AccessToken { get; }
    public bool Cancelled { get; }
    public string? Error { get; }

    public override string ToString() =>
        Cancelled ? "LoginResult(cancelled)"
        : Error is not null ? $"LoginResult(error: {Error})"
        : $"LoginResult(user {AccessToken?.UserId})";
}
