using Kubrino.Game;

namespace Kavex;

/// <summary>
/// The event records' parameter: the game's <see cref="Kubrino.Game.LogParameter"/> under the
/// records' own name, from which <see cref="Kubrino.Game.KavexLogCreator.Convert"/> copies.
/// </summary>
public class LogParameter : Kubrino.Game.LogParameter
{
    public LogParameter(ParameterEnum name, string value, int order = 0) : base(name, value, order) { }
    public LogParameter(ParameterEnum name, bool value, int order = 0) : base(name, value, order) { }
    public LogParameter(ParameterEnum name, int value, int order = 0) : base(name, value, order) { }
    public LogParameter(ParameterEnum name, float value, int order = 0) : base(name, value, order) { }
    public LogParameter(string name, string value, int order = 0) : base(name, value, order) { }
    public LogParameter(string name, bool value, int order = 0) : base(name, value, order) { }
    public LogParameter(string name, int value, int order = 0) : base(name, value, order) { }
    public LogParameter(string name, float value, int order = 0) : base(name, value, order) { }

    /// <summary>A copy of every value; the order is left 0.</summary>
    public LogParameter(string name, bool boolValue, int intValue, float floatValue, string stringValue, ParamType type)
        : base(name, boolValue, intValue, floatValue, stringValue, type) { }
}
