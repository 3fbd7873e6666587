namespace Kubrino.Platform.Sdk.Facebook;

/// <summary>How the local sign-in screen answers.</summary>
public enum SimulatedLogin
{
    /// <summary>The user signs in; a local test token is issued.</summary>
    Accept = 0,
    /// <summary>The user closes the sign-in screen.</summary>
    Cancel = 1,
    /// <summary>The sign-in fails with an error.</summary>
    Fail = 2,
}
