namespace Kubrino.Game;

/// <summary>
/// The pictures of skin entries, the sprites named "Skins/" + view id. A missing picture is drawn
/// as a placeholder and warned about once per name, so a designer's new entry without its
/// picture still shows in the shop.
/// </summary>
public static class SkinPictures
{
    public const string Folder = "Skins/";

    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    static SkinPictures() => Engine.resetting += () => { lock (_warned) _warned.Clear(); };

    /// <summary>What a missing picture shows.</summary>
    public static Sprite Placeholder { get; } = Sprite.Icon("skin");

    /// <summary>The picture of <paramref name="config"/>, or <see cref="Placeholder"/> (warned once).</summary>
    public static Sprite For(SkinItemConfig config)
    {
        var name = Folder + config.GetViewId();
        var sprite = Resources.Load<Sprite>(name);
        if (sprite is not null) return sprite;
        bool first;
        lock (_warned) first = _warned.Add(name);
        if (first) Debug.LogWarning($"Skins: no picture \"{name}\" for \"{config.id}\"; drawing a placeholder");
        return Placeholder;
    }
}
