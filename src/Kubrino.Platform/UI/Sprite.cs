namespace Kubrino.Platform.UI;

/// <summary>
/// What an image draws: a plain, rounded or round shape, a named icon the front end draws with its own
/// code, or a picture file from the assets folder. Sprites may be shared; only the aspect ratio a
/// front end reports after loading a picture ever changes.
/// </summary>
public sealed class Sprite
{
    /// <summary>Icon names every front end draws.</summary>
    public static readonly IReadOnlyList<string> IconNames =
    [
        "pause", "restart", "levels", "skin", "bomb", "time", "moves", "coin", "hand", "no_internet", "close",
        "play", "star", "settings", "video", "check", "heart", "lock", "sound", "music", "vibrate", "home",
        "back", "arrow_left", "arrow_right", "gift", "rate", "privacy", "spinner",
        "mystery", "rays",
    ];

    private static readonly Sprite _circle = new("circle", SpriteKind.Circle);

    /// <summary>A sprite known by name: an icon when the name is an icon name, otherwise a plain rectangle.</summary>
    public Sprite(string name) : this(name, IconNames.Contains(name) ? SpriteKind.Icon : SpriteKind.Rect) { }

    private Sprite(string name, SpriteKind kind, float radius = 0f, string? path = null)
    {
        this.name = name;
        this.kind = kind;
        this.radius = radius;
        this.path = path;
    }

    public string name { get; }
    public SpriteKind kind { get; }

    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float radius { get; }

    /// <summary>Asset-relative path of a picture (for <see cref="SpriteKind.File"/>).</summary>
    public string? path { get; }

    /// <summary>Width over height the shape prefers (pictures report theirs once the front end loads them).</summary>
    public float aspect { get; set; } = 1f;

    /// <summary>The sprite's own colour, multiplied with the image's colour when drawn; white leaves it unchanged.</summary>
    public Color tint { get; private init; } = Color.white;

    /// <summary>The same shape in its own colour, so one image can change colour by changing sprite.</summary>
    public Sprite Tinted(Color color) => new(name, kind, radius, path) { aspect = aspect, tint = color };

    public static Sprite RoundedRect(float radius) => new("rounded_" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture), SpriteKind.RoundedRect, System.Math.Max(0f, radius));

    public static Sprite Circle => _circle;

    /// <summary>A named icon; an unknown name is logged and draws as a placeholder.</summary>
    public static Sprite Icon(string name)
    {
        if (!IconNames.Contains(name)) Debug.LogWarning($"Unknown icon '{name}'");
        return new Sprite(name, SpriteKind.Icon);
    }

    /// <summary>A picture under assets/ (for example "pictures/skin1.png"); rooted or escaping paths are refused.</summary>
    public static Sprite File(string assetPath)
    {
        var p = (assetPath ?? "").Replace('\\', '/');
        if (p.Length == 0 || p.StartsWith('/') || p.Contains(':') || p.Split('/').Contains(".."))
        {
            Debug.LogError($"Picture path '{assetPath}' must be relative to the assets folder");
            return new Sprite(p, SpriteKind.Rect);
        }
        return new Sprite(Path.GetFileNameWithoutExtension(p), SpriteKind.File, 0f, p);
    }

    public override string ToString() => $"Sprite({kind} {name})";
}
