namespace Kubrino.Platform.Sdk.Haptics;

/// <summary>The pulses a phone's haptics engine offers.</summary>
public enum HapticPulse { Light, Medium, Heavy, Selection }
