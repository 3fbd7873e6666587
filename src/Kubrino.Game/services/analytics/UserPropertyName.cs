namespace Kubrino.Game;

/// <summary>Firebase user properties; each enumerator's name is the property's name.</summary>
public enum UserPropertyName
{
    last_screen = 0,
    level = 1,
}
