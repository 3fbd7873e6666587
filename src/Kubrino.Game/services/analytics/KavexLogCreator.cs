/*
 * Turns a placement into a Kavex ad record, reading level and mode from
 * Kernel.ParameterValueRetriever at the moment of the call. The enum overloads pass the
 * enumerator's name to the string ones, which replace null text with "". Nothing is sent here; the
 * caller receives the record.
 */
using Kavex;

namespace Kubrino.Game;

/// <summary>Builds the ad records with the level and mode the kernel's source reports, and converts parameters.</summary>
public static class KavexLogCreator
{
    public static KavexLogShowInterstitial CreateDefaultLogInterstitial(string placement)
    {
        var source = Kernel.ParameterValueRetriever;
        return new KavexLogShowInterstitial { placement = placement ?? "", level = source.Level, mode = source.Mode ?? "" };
    }

    /// <summary>
    /// ParameterValue.IntersAds gives the placement "IntersAds", so renaming an enumerator changes
    /// the logged text.
    /// </summary>
    public static KavexLogShowInterstitial CreateDefaultLogInterstitial(ParameterValue placement) => CreateDefaultLogInterstitial(placement.ToString());

    public static KavexLogVideoRewarded CreateDefaultLogRewarded(string placement, LogParameter[]? extra)
    {
        var source = Kernel.ParameterValueRetriever;
        var record = new KavexLogVideoRewarded { placement = placement ?? "", level = source.Level, mode = source.Mode ?? "" };
        // Convert is lazy and skips null entries; ToArray runs it here, so the array may be
        // shorter than extra.
        if (extra is not null) record.SetExtraParameter(Convert(extra).ToArray());
        return record;
    }

    public static KavexLogVideoRewarded CreateDefaultLogRewarded(ParameterValue placement) => CreateDefaultLogRewarded(placement.ToString(), null);

    /// <summary>One record parameter per input, with the same name, type and values.</summary>
    public static IEnumerable<Kavex.LogParameter> Convert(LogParameter[] input) =>
        (input ?? Array.Empty<LogParameter>())
            .Where(p => p is not null)
            .Select(p => new Kavex.LogParameter(p.stringKey, p.boolValue, p.intValue, p.floatValue, p.stringValue, p.type));
}
