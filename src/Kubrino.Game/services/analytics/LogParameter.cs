using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kubrino.Game;

/// <summary>
/// A named analytics parameter holding a text, a boolean, an integer or a float. Its Firebase
/// form is built once: booleans travel as "True"/"False", integers as 64-bit, floats as doubles.
/// Only text parameters have a text value; the others give null in an AppsFlyer map.
/// </summary>
public class LogParameter
{
    public int order;
    public string stringValue = "";
    public bool boolValue;
    public int intValue;
    public float floatValue;
    public string stringKey = "";
    public ParamType type;

    public LogParameter(ParameterEnum name, string value, int order = 0) : this(name.ToString(), value, order) { }
    public LogParameter(ParameterEnum name, bool value, int order = 0) : this(name.ToString(), value, order) { }
    public LogParameter(ParameterEnum name, int value, int order = 0) : this(name.ToString(), value, order) { }
    public LogParameter(ParameterEnum name, float value, int order = 0) : this(name.ToString(), value, order) { }

    public LogParameter(string name, string value, int order = 0)
    {
        stringKey = name ?? "";
        stringValue = value ?? "";
        type = ParamType.StringType;
        this.order = order;
        Param = CreateFirebaseParam();
    }

    public LogParameter(string name, bool value, int order = 0)
    {
        stringKey = name ?? "";
        boolValue = value;
        type = ParamType.BooleanType;
        this.order = order;
        Param = CreateFirebaseParam();
    }

    public LogParameter(string name, int value, int order = 0)
    {
        stringKey = name ?? "";
        intValue = value;
        type = ParamType.IntType;
        this.order = order;
        Param = CreateFirebaseParam();
    }

    public LogParameter(string name, float value, int order = 0)
    {
        stringKey = name ?? "";
        floatValue = value;
        type = ParamType.FloatType;
        this.order = order;
        Param = CreateFirebaseParam();
    }

    /// <summary>A copy of every value; the order is left 0.</summary>
    public LogParameter(string name, bool boolValue, int intValue, float floatValue, string stringValue, ParamType type)
    {
        stringKey = name ?? "";
        this.boolValue = boolValue;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.stringValue = stringValue ?? "";
        this.type = type;
        Param = CreateFirebaseParam();
    }

    /// <summary>The Firebase form of this parameter.</summary>
    public Parameter Param { get; private set; }

    /// <summary>The value an AppsFlyer text map gets: the text of a text parameter, else null.</summary>
    public string? TextValue => type == ParamType.StringType ? stringValue : null;

    public Parameter CreateFirebaseParam() => type switch
    {
        ParamType.BooleanType => new Parameter(stringKey, boolValue ? "True" : "False"),
        ParamType.IntType => new Parameter(stringKey, (long)intValue),
        ParamType.FloatType => new Parameter(stringKey, (double)floatValue),
        _ => new Parameter(stringKey, stringValue ?? ""),
    };

    public override string ToString() => type switch
    {
        ParamType.BooleanType => $"{stringKey}={boolValue}",
        ParamType.IntType => $"{stringKey}={intValue}",
        ParamType.FloatType => $"{stringKey}={floatValue}",
        _ => $"{stringKey}={stringValue}",
    };
}
