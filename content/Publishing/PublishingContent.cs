/*
 * Supplies the publishing bridge with its resources: an embedded currency table, a record of build
 * data, and the pictures, sounds and object template of the parental gate. Register is the entry
 * point and hands most resources over as factories. The gate's template is assembled in code from
 * Child nodes, with its buttons wired to the WexaParentalCanvas on the root, while the dot cards
 * are drawn pixel by pixel.
 */
using System.Reflection;
using Mirlix.Content.Game;
using Mirlix.Publishing;
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Content.Publishing;

/// <summary>The publishing bridge's content: the ISO 4217 currency list and the build data.</summary>
public static class PublishingContent
{
    public static void Register()
    {
        // The text is read during this call, not in a factory, so a missing or ambiguous embedded
        // file makes Register itself throw.
        Resources.RegisterText(Iso4217.ResourceName, ReadText("iso_4217.xml"));
        // Name, identifier and version come from AppPlatform; the Android version code is a fixed
        // string and does not follow AppPlatform.Version.
        Resources.Register(WexaSerializedData.ResourceName, () => new WexaSerializedData
        {
            engineVersion = "Norvane",
            productName = AppPlatform.ProductName,
            bundleIdentifier = AppPlatform.Identifier,
            bundleVersion = AppPlatform.Version,
            androidBundleVersionCode = "1",
            wexaVersion = "bridge",
            buildTime = "",
            engineScriptingBackend = ".NET",
        });
        RegisterParentalGate();
    }

    /// <summary>The parental gate: its template, a dot card per tap count and its four sounds.</summary>
    private static void RegisterParentalGate()
    {
        string[] names = ["TWO", "THREE", "FOUR", "FIVE", "SIX"];
        for (var i = 0; i < names.Length; i++)
        {
            // Copied into a local because the factories would otherwise share the loop's single i.
            // Index 0, "TWO", gives 2 dots and index 4, "SIX", gives 6; a factory reading i after
            // the loop would see 5 and draw 7.
            var dots = i + 2;
            Resources.Register("Images/" + names[i], () => UiSprite.FromTexture(DotCard(dots)));
        }

        Resources.Register("Sounds/Gate_tap_lock", () => AudioClip.Tone("Gate_tap_lock", 660f, 0.08f));
        Resources.Register("Sounds/Gate_success", () => AudioClip.Tone("Gate_success", 990f, 0.3f));
        Resources.Register("Sounds/Gate_Close", () => AudioClip.Tone("Gate_Close", 440f, 0.1f));
        Resources.Register("Sounds/Gate_failure", () => AudioClip.Tone("Gate_failure", 220f, 0.3f));
        Resources.Register(WexaParentalCanvas.TemplatePath, () => ParentalGateTemplate());
    }

    /// <summary>A row of pink dots, one per tap the gate asks for.</summary>
    private static UiTexture DotCard(int dots)
    {
        const int cell = 48;
        var texture = new UiTexture(dots * cell, cell, "dots" + dots);
        for (var d = 0; d < dots; d++)
        {
            for (var y = 0; y < cell; y++)
            {
                for (var x = 0; x < cell; x++)
                {
                    // The half shifts the measurement to pixel centres, so columns 23 and 24 lie
                    // at -0.5 and 0.5 and the dot is symmetric in its cell.
                    var dx = x - cell / 2f + 0.5f;
                    var dy = y - cell / 2f + 0.5f;
                    // Coverage falls from 1 to 0 across one pixel at the rim, which smooths the
                    // edge. The radius is 48 * 0.38 = 18.24, so a distance of 17.74 or less is
                    // opaque, 18.24 gives alpha 127, and 18.74 or more is clear.
                    var inside = Math.Clamp(cell * 0.38f - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                    texture.SetPixel(d * cell + x, y, new Color32(236, 84, 150, (byte)(inside * 255)));
                }
            }
        }

        return texture;
    }

    private static SceneObject ParentalGateTemplate()
    {
        var root = SceneObject.CreateTemplate(WexaParentalCanvas.TemplatePath);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 950;
        root.AddComponent<CanvasScaler>();
        // Added before the children because the button listeners below need it as their target.
        var gate = root.AddComponent<WexaParentalCanvas>();
        var panel = Child(root, WexaParentalCanvas.PanelName, new System.Numerics.Vector2(520f, 380f), Color.FromBytes(255, 246, 250), UiShapes.RoundedRect(28, 0.93f));
        var title = Child(panel, "Title", new System.Numerics.Vector2(460f, 50f), Color.White, null);
        // Child puts an Image on every node; it is switched off here so that only the text shows.
        title.GetComponent<Image>()!.Enabled = false;
        var text = title.AddComponent<Text>();
        (text.Value, text.FontSize, text.Color, text.Alignment) = ("Grown-ups: tap the heart this many times", 22, Color.FromBytes(62, 48, 84), TextAnchor.MiddleCenter);
        title.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0f, 130f);
        var count = Child(panel, "Count", new System.Numerics.Vector2(240f, 48f), Color.White, null);
        count.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0f, 60f);
        // The count starts without a sprite; the gate receives the Image so that it can be given
        // one.
        gate.countImage = count.GetComponent<Image>();
        var heart = Child(panel, "Heart", new System.Numerics.Vector2(120f, 120f), Color.FromBytes(236, 84, 150), UiShapes.Circle(128));
        heart.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0f, -70f);
        // The gate is passed as the listener's target and comes back as g, so the lambda captures
        // nothing.
        heart.AddComponent<Button>().OnClick.AddPersistentListener(gate, g => g.OnHeartClick());
        var close = Child(panel, "Close", new System.Numerics.Vector2(56f, 56f), Color.FromBytes(150, 110, 170), UiShapes.Circle(64));
        close.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(220f, 150f);
        close.AddComponent<Button>().OnClick.AddPersistentListener(gate, g => g.CloseButtonClick());
        gate.mainPanelRectTransform = panel.GetComponent<RectTransform>();
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, System.Numerics.Vector2 size, Color color, UiSprite? sprite)
    {
        var node = SceneObject.CreateTemplate(name);
        node.SetParent(parent, keepWorld: false);
        node.AddComponent<RectTransform>().SizeDelta = size;
        var image = node.AddComponent<Image>();
        (image.Color, image.Sprite) = (color, sprite);
        // A null sprite fails the pattern and falls to Simple, so callers may pass none.
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return node;
    }

    private static string ReadText(string name)
    {
        var assembly = Assembly.GetExecutingAssembly();
        // The leading dot makes the match begin at a whole name segment. Single throws unless
        // exactly one embedded resource matches.
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith("." + name, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
