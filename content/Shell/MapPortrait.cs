/*
 * Builds the framed portrait in the map's screen layer and draws the sparkle pictures that twinkle
 * on it. Register offers the four pictures as named resources, while Build draws its own set for
 * the sprite list and the starting images; both get them from Twinkle, whose soft edges come from
 * Cover. Register belongs before the map is shown, since the small twinkle is given a name prefix
 * and not a list of sprites.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Views;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The map's portrait of the chosen model, top left under the title, with two twinkles on its frame: one
/// stepping through its pictures, one playing the numbered "UI/Map/twinkle_" pictures.</summary>
internal static class MapPortrait
{
    public const string TwinklePrefix = "UI/Map/twinkle_";
    private const int TwinkleFrames = 4;

    /// <summary>
    /// Each name must be a member of GameCharacterTypes, or Enum.Parse throws while the map is
    /// being built; the same name also selects the portrait.
    /// </summary>
    private static readonly string[] s_models = ["Ruv", "Diziz", "Dodod", "Zorizi"];

    public static void Register()
    {
        for (var n = 1; n <= TwinkleFrames; n++)
        {
            // The factory captures this copy. Capturing n itself would share one variable among
            // the factories, and those run after the loop would all draw frame 5.
            var frame = n;
            Resources.Register(TwinklePrefix + frame.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), () => Twinkle(frame));
        }
    }

    public static SceneObject Build(SceneObject canvas)
    {
        var frame = MapUi.Node(canvas, "ModelPortrait", new Vector2(-566f, 206f), new Vector2(124f, 124f));
        MapUi.Picture(frame, UiShapes.Circle(128), Color.White.WithAlpha(0.92f));
        frame.AddComponent<MirlUIAnchor>().anchorPos = UIAnchorPos.TopLeft;
        var face = MapUi.Node(frame, "Portrait", Vector2.Zero, new Vector2(112f, 112f));
        MapUi.Picture(face, Portraits.Empty(), Color.White);
        // Inactive while the view is added and its roleDatas filled, so whatever the view does on
        // activation finds the data in place.
        face.SetActive(false);
        face.AddComponent<GameMapCharacterChooseView>().roleDatas = s_models
            .Select(name => new RoleHeadData { roleType = Enum.Parse<GameCharacterTypes>(name), sprite = Portraits.Of(name) })
            .ToArray();
        face.SetActive(true);

        var frames = Enumerable.Range(1, TwinkleFrames).Select(Twinkle).ToArray();
        var stepping = MapUi.Node(frame, "Twinkle", new Vector2(46f, 46f), new Vector2(34f, 34f));
        MapUi.Picture(stepping, frames[0], Color.White);
        var steps = stepping.AddComponent<SpriteAnimation>();
        // Plays there and back: 1, 2, 3, 4, 3, 2. Dropping both ends of the reversed run keeps
        // frames 4 and 1 from showing twice in a row when it repeats.
        steps.m_Sprites = [.. frames, .. frames.Reverse().Skip(1).SkipLast(1)];
        steps.timeDuration = 0.12f;

        var numbered = MapUi.Node(frame, "TwinkleSmall", new Vector2(-48f, -40f), new Vector2(24f, 24f));
        MapUi.Picture(numbered, frames[0], Color.White);
        var play = numbered.AddComponent<SpriteChangeAnimation>();
        (play.mPrefix, play.initIndex, play.maxIndex, play.framesPerSecond, play.mSnap) = (TwinklePrefix, 0, TwinkleFrames - 1, 6, false);
        return frame;
    }

    /// <summary>A four-pointed sparkle, larger and brighter with each frame.</summary>
    private static UiSprite Twinkle(int frame)
    {
        const int size = 48;
        var texture = new UiTexture(size, size, "map_twinkle_" + frame);
        // Reach grows from 0.6 in frame 1 to 1.05 in frame 4, measured on a square that runs from
        // -1 to 1.
        var reach = 0.45f + 0.15f * frame;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var a = MathF.Abs(p.X);
                var b = MathF.Abs(p.Y);
                // Two thin diamonds crossed, and a soft round core.
                var star = MathF.Max(Cover(a / reach + b / 0.16f - 1f), Cover(b / reach + a / 0.16f - 1f));
                var core = Cover(p.Length() / (0.12f + 0.03f * frame) - 1f);
                var alpha = MathF.Max(star, core) * (0.55f + 0.15f * frame);
                // The brightness factor reaches 1.15 in frame 4, hence the clamp.
                texture.SetPixel(x, y, Color.FromBytes(255, 236, 150).WithAlpha(System.Math.Clamp(alpha, 0f, 1f)));
            }
        }

        texture.Apply();
        return new UiSprite(texture, new Rect(0, 0, size, size), name: texture.Name);
    }

    /// <summary>
    /// Turns a signed distance from an outline into opacity: 0.5 on the line, full from about 0.042
    /// inside, none from about 0.042 outside.
    /// </summary>
    private static float Cover(float distance) => System.Math.Clamp(0.5f - distance * 12f, 0f, 1f);
}
