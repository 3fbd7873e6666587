namespace Kubrino.Platform.Sdk.Ads;

/// <summary>What a rewarded ad grants when watched to the end.</summary>
public sealed class AdReward(string type, double amount)
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;

    public override string ToString() => $"{Amount} {Type}";
}
