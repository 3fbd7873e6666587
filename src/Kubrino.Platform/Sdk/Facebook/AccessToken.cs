namespace Kubrino.Platform.Sdk.Facebook;

/// <summary>The signed-in user's token. Its text is a credential: <see cref="ToString"/> never shows it.</summary>
public sealed class AccessToken
{
    internal AccessToken(string tokenString, string userId, IReadOnlyList<string> permissions, DateTime expirationTime)
    {
        TokenString = tokenString;
        UserId = userId;
        Permissions = permissions;
        ExpirationTime = expirationTime;
    }

    /// <summary>The token of the current sign-in, or null when nobody is signed in.</summary>
    public static AccessToken? CurrentAccessToken => FB.CurrentToken;

    public string TokenString { get; }
    public string UserId { get; }
    public IReadOnlyList<string> Permissions { get; }
    public DateTime ExpirationTime { get; }

    public override string ToString() => $"AccessToken(user {UserId}, token hidden)";
}
