namespace Kubrino.Platform.Sdk.Attribution;

/// <summary>One impression's revenue as the ad-revenue service takes it.</summary>
public sealed record AFAdRevenueData(string monetizationNetwork, MediationNetwork mediationNetwork, string currencyIso4217Code, double eventRevenue);
