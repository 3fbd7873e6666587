namespace games.core;

/// <summary>Progress towards the next win box; the win screen advances and resets it.</summary>
[Serializable]
public class WinGameProgress
{
    public int currentPart;
    public int currentPartProgress;
}
