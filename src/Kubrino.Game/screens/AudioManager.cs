namespace Kubrino.Game;

/// <summary>
/// Sound effects. Until clips and the player's sound switch are wired in, a request is only
/// announced through <see cref="sfxRequested"/> (tests and tools listen) and nothing is heard.
/// </summary>
public class AudioManager : MonoBehaviour
{
    static AudioManager() => Engine.resetting += () => sfxRequested = null;

    /// <summary>Raised for every effect the game asks for.</summary>
    internal static event Action<SoundFx>? sfxRequested;

    public static void PlaySFX(SoundFx sound) => sfxRequested?.Invoke(sound);
}
