namespace Kubrino.Platform;

/// <summary>
/// The keyboard keys the game reads, by name. The front end maps its own key codes to these, so
/// game code never sees a raw code. A key that carries two symbols has one name (<see cref="Plus"/>
/// is the = / + key and the keypad's +).
/// </summary>
public enum Key
{
    None,
    Escape,
    /// <summary>A device's own back key.</summary>
    Back,
    Enter,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    B,
    Plus,
    Minus,
    Digit1,
    Digit2,
    Digit3,
    Shift,
    Alt,
    F11,
}
