using System.Reflection;

namespace Kubrino.Game;

/// <summary>
/// A writable member reached from a target by a dotted path ("rectTransform.anchoredPosition.x"):
/// public and non-public instance fields and properties of the type and its bases. A segment that
/// is not found and starts with "m_" is tried again without it, next letter in lower case
/// ("m_Color" is <c>color</c>). Struct members along the way are written back to their owner.
/// </summary>
internal sealed class MemberPath
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly MemberInfo[] _members;

    private MemberPath(MemberInfo[] members) => _members = members;

    /// <summary>The type of the member written last.</summary>
    public Type ValueType => TypeOf(_members[^1]);

    /// <summary>The path on <paramref name="type"/>, or null when some segment does not exist or the last cannot be written.</summary>
    public static MemberPath? Resolve(Type type, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var segments = path.Split('.');
        var members = new MemberInfo[segments.Length];
        for (int i = 0; i < segments.Length; i++)
        {
            var m = Find(type, segments[i]);
            if (m is null && segments[i].Length > 2 && segments[i].StartsWith("m_", StringComparison.Ordinal))
                m = Find(type, char.ToLowerInvariant(segments[i][2]) + segments[i][3..]);
            if (m is null) return null;
            bool last = i == segments.Length - 1;
            // Inner structs are written back, so every struct on the way must be writable as well.
            bool needsWrite = last || TypeOf(m).IsValueType;
            if (!Readable(m) || (needsWrite && !Writable(m))) return null;
            members[i] = m;
            type = TypeOf(m);
        }
        return new MemberPath(members);
    }

    private static MemberInfo? Find(Type? type, string name)
    {
        if (name.Length == 0) return null;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, Flags) is { } f) return f;
            if (t.GetProperty(name, Flags) is { } p && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    private static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static bool Readable(MemberInfo m) => m is FieldInfo || ((PropertyInfo)m).GetMethod is not null;

    private static bool Writable(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.SetMethod is not null,
        _ => false,
    };

    public object? Get(object target)
    {
        object? o = target;
        foreach (var m in _members)
        {
            if (o is null) return null;
            o = Read(m, o);
        }
        return o;
    }

    public void Set(object target, object? value) => Set(target, 0, value);

    private void Set(object owner, int index, object? value)
    {
        var m = _members[index];
        if (index == _members.Length - 1)
        {
            Write(m, owner, value);
            return;
        }
        var inner = Read(m, owner) ?? throw new NullReferenceException($"'{m.Name}' is empty");
        Set(inner, index + 1, value);
        // inner is a box of the struct (or the same object for classes): store it back
        if (TypeOf(m).IsValueType) Write(m, owner, inner);
    }

    private static object? Read(MemberInfo m, object owner) => m is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)m).GetValue(owner);

    private static void Write(MemberInfo m, object owner, object? value)
    {
        if (m is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)m).SetValue(owner, value);
    }
}
