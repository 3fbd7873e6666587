namespace Kubrino.Platform.Sdk.Ads;

/// <summary>The network's answer to one load: an error, or who filled it and what it will pay.</summary>
internal sealed record LoadAnswer(AdError? Error, ResponseInfo? Response, long ValueMicros)
{
    public static LoadAnswer Failed(int code, string message) => new(new AdError(code, message), null, 0);
}
