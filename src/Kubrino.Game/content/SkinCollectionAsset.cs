/*
 * Turns the skin data's JSON text into a checked SkinCollectionSO. Load fetches the text and
 * FromJson parses it into the private shape classes at the end, then a Reader made for that one
 * call validates the entries and builds the result. Materials are read first because cube skins
 * refer to them by name, and cube skins, trails and win effects then share one table of used ids.
 * Problems go both to the caller's list and to the log. The starter collection replaces the whole
 * result when the text is missing, cannot be parsed or yields no usable cube skin.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kubrino.Game;

/// <summary>
/// Reads the skin collection from its data asset (<c>assets/skins.json</c>): named materials, the
/// sets of cube skins, the trails and the win effects. Every entry is checked as it is read; an
/// entry with a fault is left out with an error that names it, so one typo costs one skin, not
/// the shop. A missing or unreadable asset gives the built-in starter collection.
/// </summary>
public static class SkinCollectionAsset
{
    public const string AssetName = "skins.json";

    /// <summary>Mesh names the data may use.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> Meshes = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["arrow_cube"] = () => BlockArt.ArrowCube,
        ["rounded_cube"] = () => BlockShapes.RoundedCube,
        ["gem"] = () => BlockShapes.Gem,
    };

    /// <summary>Texture names a material may use; "none" is a plain colour without the arrow marks.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Texture2D?>> Textures = new Dictionary<string, Func<Texture2D?>>(StringComparer.Ordinal)
    {
        ["arrow"] = () => BlockArt.ArrowTexture,
        ["glow"] = () => BlockArt.GlowTexture,
        ["none"] = () => null,
    };

    /// <summary>
    /// Unknown keys are refused and names are case-sensitive, so a misspelt key such as "colour"
    /// for "color" stops the whole parse and leads to the starter skins, unlike a bad value, which
    /// costs one entry. Comments and trailing commas are allowed for hand editing.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Loads <paramref name="name"/> from the assets folder; problems are logged.</summary>
    public static SkinCollectionSO Load(string name = AssetName)
    {
        var text = Resources.LoadText(name);
        if (text is null)
        {
            Debug.LogError($"Skins: asset \"{name}\" is missing; using the starter skins");
            return DefaultSkins.Create();
        }
        // The error list is dropped here because each problem has already been logged; call
        // FromJson directly to inspect the list.
        return FromJson(text, out _, name);
    }

    /// <summary>Reads a collection from JSON text. <paramref name="errors"/> lists every problem, each also logged.</summary>
    public static SkinCollectionSO FromJson(string json, out List<string> errors, string source = AssetName)
    {
        errors = new List<string>();
        SkinFile? file = null;
        try
        {
            file = JsonSerializer.Deserialize<SkinFile>(json, Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Report(errors, $"Skins: asset \"{source}\" is not valid skin data ({e.GetType().Name}: {e.Message}); using the starter skins");
        }
        if (file is null)
        {
            // With no error so far, the parse succeeded but gave null, which happens when the text
            // is the JSON literal null. After an exception the problem is already reported, and a
            // second message would mislead.
            if (errors.Count == 0) Report(errors, $"Skins: asset \"{source}\" is empty; using the starter skins");
            return DefaultSkins.Create();
        }
        var reader = new Reader(source, errors);
        var collection = reader.Read(file);
        // All is also true for an empty list, so a file without sets ends here too. The fallback
        // replaces everything, including trails and win effects that were read without fault.
        if (collection.cubeSkinCollection.All(set => set.skins.Count == 0))
        {
            Report(errors, $"Skins: asset \"{source}\" has no usable cube skin; using the starter skins");
            return DefaultSkins.Create();
        }
        return collection;
    }

    private static void Report(List<string> errors, string message)
    {
        errors.Add(message);
        Debug.LogError(message);
    }

    /// <summary>
    /// Holds the state of one read, so a new one is needed for each file: reuse would carry over
    /// materials and ids. It writes into the same error list that FromJson hands to its caller.
    /// </summary>
    private sealed class Reader(string source, List<string> errors)
    {
        /// <summary>
        /// Holds just the materials that passed their checks; cube skins look their names up here.
        /// </summary>
        private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps each accepted id to a description such as trail "t1", which the message about a
        /// duplicate quotes.
        /// </summary>
        private readonly Dictionary<string, string> _seen = new(StringComparer.Ordinal);

        public SkinCollectionSO Read(SkinFile file)
        {
            var collection = new SkinCollectionSO();
            // An absent price keeps the collection's default silently, while zero or a negative
            // one keeps it with an error.
            if (file.RandomBuyPricing is int price)
            {
                if (price > 0) collection.RandomBuyPricing = price;
                else Error($"RandomBuyPricing {price} is not a positive price; keeping {collection.RandomBuyPricing}");
            }
            // Must run before the cube skins. A rejected material is not stored, so each skin that
            // names it is then left out as well, with its own error.
            foreach (var (name, def) in file.materials ?? new())
                if (ReadMaterial(name, def) is { } m) _materials[name] = m;

            var sets = file.cubeSkinCollection ?? new();
            for (int i = 0; i < sets.Count; i++)
            {
                var set = new CubeSkinSO();
                // A null set, or one without skins, counts as an empty list. The set is still
                // added below, so the sets keep the positions they have in the file.
                var entries = sets[i]?.skins ?? new();
                for (int k = 0; k < entries.Count; k++)
                    if (ReadCubeSkin(entries[k], $"cube skin {k + 1} of set {i + 1}") is { } skin) set.skins.Add(skin);
                collection.cubeSkinCollection.Add(set);
            }
            var trails = file.trails ?? new();
            // ReadEffect returns the shared fields separately because TrailSkin is a type of its
            // own; CopyFrom moves them into it.
            for (int k = 0; k < trails.Count; k++)
                if (ReadEffect(trails[k], $"trail {k + 1}", "trail") is { } e) collection.trails.Add(new TrailSkin { effectTemplate = e.template, effect = e.style }.CopyFrom(e.entry));
            var wins = file.wins ?? new();
            for (int k = 0; k < wins.Count; k++)
                if (ReadEffect(wins[k], $"win effect {k + 1}", "win effect") is { } e)
                    collection.wins.Add(new WinSkin { effectTemplate = e.template, effect = e.style, offset = e.offset }.CopyFrom(e.entry));

            // These two checks run on the finished collection, so they also notice a starter entry
            // that was present but rejected. They only report; the collection is still returned.
            if (!collection.cubeSkinCollection.Any(s => s.skins.Any(x => x.id == "0"))) Error("there is no cube skin \"0\", the skin every new player starts with");
            if (!collection.wins.Any(w => w.id == "win0")) Error("there is no win effect \"win0\", the effect every new player starts with");
            return collection;
        }

        private Material? ReadMaterial(string name, MaterialDef? def)
        {
            if (def is null) return Fail<Material>($"material \"{name}\"", "has no settings");
            // The colour is required: a missing one fails the parse just as a malformed one does.
            // Emission is optional and stays black when absent.
            if (!TryColour(def.color, out var colour)) return Fail<Material>($"material \"{name}\"", $"colour \"{def.color}\" is not #RRGGBB or #RRGGBBAA");
            var emission = Color.black;
            if (def.emission is not null && !TryColour(def.emission, out emission))
                return Fail<Material>($"material \"{name}\"", $"emission \"{def.emission}\" is not #RRGGBB or #RRGGBBAA");
            var textureName = def.texture ?? "arrow";
            // Unknown names are detected by the lookup and not by a null texture, since "none" is
            // valid and gives null.
            if (!Textures.TryGetValue(textureName, out var texture))
                return Fail<Material>($"material \"{name}\"", $"texture \"{textureName}\" is unknown (known: {string.Join(", ", Textures.Keys)})");
            return new Material(name, colour, texture()) { emission = emission, lit = def.lit ?? true };
        }

        private SkinItemConfig? ReadCubeSkin(EntryDef? def, string where)
        {
            // Common checks the id first, so that later messages can name the skin and not just
            // its position.
            if (Common(def, where, "cube skin") is not { } entry) return null;
            string what = $"cube skin \"{entry.id}\"";
            // Settings of the wrong kind reject the entry instead of being ignored, so a skin
            // pasted into the wrong list is noticed.
            if (def!.effect is not null || def.colors is not null || def.offset is not null)
                return Fail(what, "gives effect settings (effect, colors, offset), which only trails and win effects have");
            var meshName = def.mesh ?? "arrow_cube";
            if (!Meshes.TryGetValue(meshName, out var mesh))
                return Fail(what, $"mesh \"{meshName}\" is unknown (known: {string.Join(", ", Meshes.Keys)})");
            var names = def.materials ?? new();
            if (names.Count == 0) return Fail(what, "has no materials");
            var materials = new Material[names.Count];
            // A null name is looked up as an empty one because a dictionary throws on a null key.
            for (int i = 0; i < names.Count; i++)
                if (!_materials.TryGetValue(names[i] ?? "", out materials[i]!))
                    return Fail(what, $"material \"{names[i]}\" is not among the materials");
            // Without random materials a level picks material (level - 1) mod 4: any other count would skip some or fail.
            if (materials.Length >= 2 && !def.isRandomMat && materials.Length != 4)
                return Fail(what, $"has {materials.Length} materials; a skin that cycles its materials by level needs exactly 4 (or set isRandomMat)");
            var background = Color.white;
            if (def.background is not null && !TryColour(def.background, out background))
                return Fail(what, $"background \"{def.background}\" is not #RRGGBB or #RRGGBBAA");
            // The entry is filled only after every check has passed, and the mesh is not requested
            // for a skin that is left out.
            entry.skinMaterials = materials;
            entry.skinMesh = mesh();
            entry.isRandomMat = def.isRandomMat;
            entry.backgroundColor = background;
            // Registers the id last, so a rejected skin leaves its id free for a later entry.
            return Accept(entry, "cube skin");
        }

        /// <summary>
        /// Reads both trails and win effects. The kind must be exactly "trail" or "win effect",
        /// because it is compared as text below and also appears in the messages. The explicit null
        /// returns after Fail are needed because the result is a nullable tuple, not a
        /// SkinItemConfig.
        /// </summary>
        private (SkinItemConfig entry, GameObject template, Vector3 offset, string style)? ReadEffect(EntryDef? def, string where, string kind)
        {
            if (Common(def, where, kind) is not { } entry) return null;
            string what = $"{kind} \"{entry.id}\"";
            if (def!.mesh is not null || def.materials is not null || def.background is not null || def.isRandomMat)
            {
                Fail(what, "gives cube-skin settings (mesh, materials, background, isRandomMat), which only cube skins have");
                return null;
            }
            var colours = new List<Color>();
            foreach (var text in def.colors ?? new())
            {
                // One bad colour rejects the whole effect rather than just shortening its list.
                if (!TryColour(text, out var c))
                {
                    Fail(what, $"colour \"{text}\" is not #RRGGBB or #RRGGBBAA");
                    return null;
                }
                colours.Add(c);
            }
            if (colours.Count == 0)
            {
                Fail(what, "has no colors");
                return null;
            }
            // Written as negated ranges so that NaN, for which every comparison is false, is
            // rejected too. A size of 10 passes; 0 and 10.5 do not.
            if (!(def.size > 0f && def.size <= 10f) || !(def.amount > 0f && def.amount <= 10f))
            {
                Fail(what, $"size {def.size} and amount {def.amount} must each be above 0 and at most 10");
                return null;
            }
            var offset = Vector3.Zero;
            if (def.offset is { } o)
            {
                // A trail is rejected for having any offset, even a well-formed one. For a win
                // effect [0, 1, 0] passes and [0, 1] does not; the length test comes before the
                // elements are read.
                if (kind != "win effect" || o.Length != 3 || o.Any(v => !float.IsFinite(v)))
                {
                    Fail(what, kind == "win effect" ? "offset needs three numbers [x, y, z]" : "has an offset, which only win effects have");
                    return null;
                }
                offset = new Vector3(o[0], o[1], o[2]);
            }
            var style = def.effect ?? "";
            var settings = new SkinEffects.Settings(colours.ToArray(), def.size, def.amount);
            var template = kind == "trail" ? SkinEffects.BuildTrail(style, entry.id, settings) : SkinEffects.BuildWin(style, entry.id, settings);
            // The builders signal an unknown style by returning null, so the style needs no check
            // of its own before the call.
            if (template is null)
            {
                var known = kind == "trail" ? SkinEffects.TrailNames : SkinEffects.WinNames;
                Fail(what, $"effect \"{style}\" is unknown (known: {string.Join(", ", known)})");
                return null;
            }
            Accept(entry, kind);
            return (entry, template, offset, style);
        }

        /// <summary>The fields every kind has: id, picture, price and unlock type.</summary>
        private SkinItemConfig? Common(EntryDef? def, string where, string kind)
        {
            if (def is null) return Fail(where, "is empty");
            if (string.IsNullOrWhiteSpace(def.id)) return Fail(where, "has no id");
            string what = $"{kind} \"{def.id}\"";
            // One table serves all three kinds, so a trail with the id of an accepted cube skin is
            // rejected. Cube skins are read first and therefore win such a clash, then trails.
            if (_seen.TryGetValue(def.id, out var first)) return Fail(what, $"uses the id of {first}; ids are shared by all three kinds and must be unique");
            if (def.coin < 0) return Fail(what, $"price {def.coin} is negative");
            var unlock = UnlockType.Coin;
            // An absent unlock stays Coin. TryParse also accepts numeric text such as "99", so
            // IsDefined is needed to refuse numbers that match no member. Case counts: "coin"
            // fails.
            if (def.unlock is not null && !Enum.TryParse(def.unlock, ignoreCase: false, out unlock) || !Enum.IsDefined(unlock))
                return Fail(what, $"unlock \"{def.unlock}\" is neither Coin nor Random");
            return new SkinItemConfig { id = def.id, viewId = def.viewId ?? "", coin = def.coin, UnlockType = unlock };
        }

        /// <summary>
        /// Call this only once nothing can fail any more, since it claims the id for the rest of
        /// the file.
        /// </summary>
        private SkinItemConfig Accept(SkinItemConfig entry, string kind)
        {
            _seen[entry.id] = $"{kind} \"{entry.id}\"";
            return entry;
        }

        private static bool TryColour(string? text, out Color colour)
        {
            // Set first because a null text skips the parser, and the out value must be assigned
            // on that path too.
            colour = Color.white;
            return text is not null && Color.TryParseHtml(text, out colour);
        }

        /// <summary>
        /// Always returns null; T just gives that null the caller's return type, so reporting and
        /// leaving fit in one statement.
        /// </summary>
        private T? Fail<T>(string what, string problem) where T : class
        {
            Error($"{what} {problem}; left out");
            return null;
        }

        private SkinItemConfig? Fail(string what, string problem) => Fail<SkinItemConfig>(what, problem);

        private void Error(string message) => Report(errors, $"Skins ({source}): {message}");
    }

    /// <summary>
    /// Copies the four fields that Common fills and returns the same object in its own type, so it
    /// can follow an object initializer. A new field shared by all kinds has to be added here as
    /// well, or trails and win effects lose it.
    /// </summary>
    private static TSkin CopyFrom<TSkin>(this TSkin skin, SkinItemConfig entry) where TSkin : SkinItemConfig
    {
        skin.id = entry.id;
        skin.viewId = entry.viewId;
        skin.coin = entry.coin;
        skin.UnlockType = entry.UnlockType;
        return skin;
    }

    // ---- the file's shape ---------------------------------------------------------------------

    private sealed class SkinFile
    {
        /// <summary>
        /// Nullable, so that an absent price can be told from an explicit 0, which is reported.
        /// </summary>
        public int? RandomBuyPricing { get; set; }
        public Dictionary<string, MaterialDef?>? materials { get; set; }
        public List<SetDef?>? cubeSkinCollection { get; set; }
        public List<EntryDef?>? trails { get; set; }
        public List<EntryDef?>? wins { get; set; }
    }

    private sealed class MaterialDef
    {
        public string? color { get; set; }
        public string? texture { get; set; }
        public string? emission { get; set; }
        public bool? lit { get; set; }
    }

    private sealed class SetDef
    {
        public List<EntryDef?>? skins { get; set; }
    }

    /// <summary>
    /// One shape serves all three kinds. The nullable fields let the readers see which settings
    /// were given and refuse those of another kind.
    /// </summary>
    private sealed class EntryDef
    {
        public string? id { get; set; }
        public string? viewId { get; set; }
        /// <summary>
        /// An absent price reads as 0, which is accepted; only negative prices are refused.
        /// </summary>
        public int coin { get; set; }
        public string? unlock { get; set; }
        public string? mesh { get; set; }
        public List<string?>? materials { get; set; }
        public bool isRandomMat { get; set; }
        public string? background { get; set; }
        public string? effect { get; set; }
        public List<string?>? colors { get; set; }
        /// <summary>
        /// Size and amount default to 1, so an effect that omits them passes the range check, which
        /// a default of 0 would fail.
        /// </summary>
        public float size { get; set; } = 1f;
        public float amount { get; set; } = 1f;
        public float[]? offset { get; set; }
    }
}
