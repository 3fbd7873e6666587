using games.core;
using Kubrino.Platform.Sdk.Haptics;

namespace Kubrino.Game;

/// <summary>Haptic pulses; each is skipped when the player has switched vibration off.</summary>
public static class VibrateManager
{
    public static void Light() => Pulse(HapticPulse.Light);

    public static void Medium() => Pulse(HapticPulse.Medium);

    public static void HeavyImpact() => Pulse(HapticPulse.Heavy);

    public static void Selection() => Pulse(HapticPulse.Selection);

    private static void Pulse(HapticPulse pulse)
    {
        if (!PlayerDataService.Instance.enableVibrate) return;
        Haptics.Play(pulse);
    }
}
