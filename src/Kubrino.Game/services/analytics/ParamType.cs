namespace Kubrino.Game;

/// <summary>The value type of an analytics parameter.</summary>
public enum ParamType
{
    BooleanType = 0,
    StringType = 1,
    IntType = 2,
    FloatType = 3,
}
