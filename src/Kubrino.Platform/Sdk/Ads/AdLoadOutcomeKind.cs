namespace Kubrino.Platform.Sdk.Ads;

public enum AdLoadOutcomeKind
{
    Fill = 0,
    NoFill = 1,
    NetworkError = 2,
    /// <summary>A failure with a code and message of the script's choosing.</summary>
    Error = 3,
}
