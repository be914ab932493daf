/*
 * Checks the generated key classes against the content they point to. Reflection lists their
 * constants, which are compared with the naming rule for paths and with the entries of the English
 * string file. The loading tests fill a fresh ContentRegistry, make it current, start a headless
 * host and load through Resources or the string accessors. The current registry is shared static
 * state, so each of them saves the previous one and puts it back in a finally block.
 */
using System.Reflection;
using System.Xml.Linq;
using Art.Audio;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Generated;
using Zamo;
using ZamoL10n;

namespace Game.Tests.Generated;

public sealed class ResourceKeyTests
{
    /// <summary>
    /// Each entry gives the key class, the leading path part that its names leave out, and the text
    /// its names carry after "Path_". Prefab names use the whole path and add nothing.
    /// </summary>
    public static TheoryData<Type, string, string> KeySets => new()
    {
        { typeof(RAudiosExtension), "Audio/", "" },
        { typeof(RImagesExtension), "Texture/", "re_" },
        { typeof(RPrefabsExtension), "", "" },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void Accessor_names_follow_their_paths(Type keys, string root, string prefix)
    {
        var constants = Constants(keys, "Path_");
        Assert.NotEmpty(constants);
        foreach (var (name, path) in constants)
        {
            // This check comes first because the next line cuts root.Length characters off the
            // path.
            Assert.StartsWith(root, path, StringComparison.Ordinal);
            // With root "Texture/" and prefix "re_", the path "Texture/Shop/GoodsIcon/Gem1" must
            // be named "Path_re_Shop_GoodsIcon_Gem1".
            Assert.Equal("Path_" + prefix + path[root.Length..].Replace('/', '_'), name);
        }
    }

    [Fact]
    public void Accessors_return_their_paths() =>
        Assert.Equal(
            ["Audio/Music/bgm_1", "Texture/Shop/GoodsIcon/Gem1", "Scene/HandleWeapon/HandleAxe1"],
            [R.Audios.Music_bgm_1, R.Images.re_Shop_GoodsIcon_Gem1, R.Prefabs.Scene_HandleWeapon_HandleAxe1]);

    [Fact]
    public void Every_path_key_resolves_to_registered_content_of_its_kind()
    {
        var previous = ContentRegistry.Current;
        var registry = new ContentRegistry();
        // The audio goes in before the general data content, which leaves entries that are already
        // registered as they are.
        GameAudioContent.Register(registry);
        GameDataContent.Register(registry);
        ContentRegistry.Current = registry;
        try
        {
            // The host is scoped to the try block, so it is disposed while this registry is still
            // current, before the finally block restores the old one.
            using var host = new HeadlessHost();
            Assert.DoesNotContain(GameDataContent.AudioPaths, p => Resources.Load<Engine.Audio.AudioClip>(p) is null);
            Assert.DoesNotContain(GameDataContent.ImagePaths, p => Resources.Load<Sprite>(p) is null);
            Assert.DoesNotContain(GameDataContent.PrefabPaths, p => Resources.Load<GameObject>(p) is null);
        }
        finally
        {
            ContentRegistry.Current = previous;
        }
    }

    [Fact]
    public void Stand_ins_never_replace_real_content()
    {
        var registry = new ContentRegistry();
        var heroBuilt = false;
        // The template only sets the flag, so the flag turning true proves that this builder ran
        // when the prefab was loaded.
        registry.Template(RPrefabsExtension.Path_Scene_Hero_Hero, _ => heroBuilt = true);
        var icon = Sprite.Create(new Engine.Rendering.Texture2D(2, 2));
        registry.Asset(RImagesExtension.Path_re_Props_Gem, () => icon);
        // Registered last on purpose: the test is about content that is already present when this
        // call arrives.
        GameDataContent.Register(registry);
        var previous = ContentRegistry.Current;
        ContentRegistry.Current = registry;
        try
        {
            using var host = new HeadlessHost();
            Assert.Same(icon, Resources.Load<Sprite>(RImagesExtension.Path_re_Props_Gem));
            Assert.NotNull(Resources.Load<GameObject>(RPrefabsExtension.Path_Scene_Hero_Hero));
            Assert.True(heroBuilt);
        }
        finally
        {
            ContentRegistry.Current = previous;
        }
    }

    [Fact]
    public void String_keys_follow_the_string_file_and_every_key_has_a_text()
    {
        var file = XDocument.Load(typeof(GameDataContent).Assembly
            .GetManifestResourceStream("GameContent/Strings/en/strings.xml")!);
        var entries = file.Root!.Elements("string").Select(e => (Key: (string)e.Attribute("name")!, Text: e.Value)).ToList();

        // The comparison includes order, so a key added to the file must sit at the same position
        // among the constants.
        Assert.Equal(entries.Select(e => e.Key), Constants(typeof(RStringsExtension), "Key_").Select(c => c.Value));
        Assert.DoesNotContain(entries, e => string.IsNullOrWhiteSpace(e.Text));
        var accessors = typeof(RStringsExtension).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Select(m => m.Name).ToHashSet();
        // a text with format items has an accessor taking that many arguments
        foreach (var (key, text) in entries)
        {
            // Counts which of the indices 0 to 2 occur, not how often: a text with {0} and {1}
            // gives 2, and a repeated {0} still counts once. A text using {3} would need a wider
            // range.
            var items = Enumerable.Range(0, 3).Count(i => text.Contains("{" + i + "}", StringComparison.Ordinal));
            // A text without arguments is read through a property, whose getter is compiled as
            // "get_" plus the key; one with arguments is a method named after the key.
            var method = typeof(RStringsExtension).GetMethods().FirstOrDefault(m => m.Name == key || m.Name == "get_" + key);
            Assert.True(method is not null && accessors.Contains(method.Name), key);
            // The first parameter is the receiver that the accessor extends, so it is not counted
            // as a format argument.
            Assert.Equal(items, method!.GetParameters().Length - 1);
        }
    }

    [Fact]
    public void String_accessors_read_the_registered_texts()
    {
        var previous = ContentRegistry.Current;
        var registry = new ContentRegistry();
        L10nContent.Register(registry);
        GameDataContent.Register(registry);
        ContentRegistry.Current = registry;
        try
        {
            using var host = new HeadlessHost();
            // The language has to be initialised and chosen before the accessors below can give
            // English texts.
            L10n.Initialize([Language.En]);
            L10n.SwitchLang(Language.En);

            Assert.Equal("VIP 3", R.Strings.vip_lv(3));
            Assert.Equal("Evolve 2/10", R.Strings.EquipmentEvolveProgress(2, 10));
            Assert.Equal("Driftwood Shore", R.Strings.island1_name);
        }
        finally
        {
            ContentRegistry.Current = previous;
        }
    }

    /// <summary>
    /// Takes constants only, since IsLiteral leaves out static readonly fields, and reads each
    /// value from metadata. The cast expects every constant with the prefix to be a string.
    /// </summary>
    private static List<(string Name, string Value)> Constants(Type keys, string prefix) =>
    [
        .. keys.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!)),
    ];
}
