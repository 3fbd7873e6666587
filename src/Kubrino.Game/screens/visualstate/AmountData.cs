namespace Kubrino.Game;

/// <summary>One state's weight (0..1) in the running change: how far the element has moved towards it.</summary>
[Serializable]
public class AmountData
{
    public float amount;
    public AmountTweenType type;
}
