namespace Kubrino.Platform;

/// <summary>
/// A set of layers as a bit mask (bit n is layer n), with the table of layer names. Layers 0
/// "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in; the
/// others can be named by the game through <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;

    private static readonly string?[] BuiltIn = BuildBuiltIn();
    private static readonly string?[] _names = (string?[])BuiltIn.Clone();

    static LayerMask() => Engine.resetting += () => Array.Copy(BuiltIn, _names, LayerCount);

    public int value { get; set; }

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? _names[layer] ?? "" : "";

    /// <summary>The layer with this exact name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (string.Equals(_names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; names that are not layers add nothing.</summary>
    public static int GetMask(params string?[]? layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Names a user layer (any but the built-in five); null or "" clears the name. A name held by
    /// another layer is refused, since <see cref="NameToLayer"/> could then answer only one of them.
    /// </summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31");
        if (BuiltIn[layer] is not null) throw new ArgumentException($"Layer {layer} is the built-in layer \"{BuiltIn[layer]}\" and cannot be renamed", nameof(layer));
        if (string.IsNullOrEmpty(name))
        {
            _names[layer] = null;
            return;
        }
        int other = NameToLayer(name);
        if (other >= 0 && other != layer) throw new ArgumentException($"The layer name \"{name}\" is already used by layer {other}", nameof(name));
        _names[layer] = name;
    }

    public override readonly string ToString() => $"LayerMask({value})";

    private static string?[] BuildBuiltIn()
    {
        var names = new string?[LayerCount];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
