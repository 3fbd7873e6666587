namespace Kubrino.Game;

/// <summary>One paid impression as the game's revenue receivers see it.</summary>
public class AdValue
{
    /// <summary>Country of the impression; empty when the network does not say.</summary>
    public string countryCode;
    /// <summary>Currency of <see cref="Revenue"/>, as the network reports it.</summary>
    public string CurrencyCode;
    /// <summary>Name of the network's precision kind for the value.</summary>
    public string RevenuePrecision;
    /// <summary>Revenue in currency units.</summary>
    public double Revenue;
    public string Placement;

    public AdValue(double revenue, string precision, string countryCode, string Placement, string CurrencyCode)
    {
        Revenue = revenue;
        RevenuePrecision = precision ?? "";
        this.countryCode = countryCode ?? "";
        this.Placement = Placement ?? "";
        this.CurrencyCode = CurrencyCode ?? "";
    }
}
