/*
 * Makes the visible pieces that MapScene.Build puts together. Decorate lays out the scenery and
 * Building turns one Site into a house with its collider, camera points and clips. Building also
 * returns an anchor above the roof, and Hud returns the canvas and the bars; Label needs all of
 * these, so it can run only after both. DressCodeBoard likewise needs the canvas and bars. The
 * clips find their targets by child name, so the names given to objects here are part of the
 * contract.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Map;
using Mirlix.Game.Shell.Parents;
using Mirlix.Game.Shell.Phone;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The buildings, decorations, labels and screen controls of the map.</summary>
internal static partial class MapScene
{
    private static (MapAnimData Entry, SceneObject LabelAnchor) Building(SceneObject items, Site site)
    {
        var root = new SceneObject("Building_" + site.Name) { LocalPosition = site.Position };
        // The position was set before parenting, so keepWorld leaves the house at site.Position in
        // the world whatever the parent's place.
        root.SetParent(items, keepWorld: true);
        root.AddComponent<GameLoadLevelModelView>().bulidSceneId = site.Scene;
        // A dome's height follows the width of the house, a pitched roof's the height of its
        // walls: 0.13 wide gives a dome of 0.0546, walls of 0.11 a roof of 0.0495.
        var roofHeight = site.Dome ? site.Size.X * 0.42f : site.Size.Y * 0.45f;
        var collider = root.AddComponent<BoxCollider>();
        // Covers walls and roof together with a margin of 0.01 on each side. For the Mall the box
        // is 0.1795 high around y = 0.07975, so it runs from -0.01 to 0.1695.
        collider.Center = new Vector3(0f, (site.Size.Y + roofHeight) / 2f, 0f);
        collider.Size = site.Size + new Vector3(0.02f, roofHeight + 0.02f, 0.02f);

        // Walls, roof, door and signs hang under Body because the bounce scales that node alone.
        // The collider, the camera points and the label anchor belong to root and keep still.
        var body = new SceneObject("Body");
        body.SetParent(root, keepWorld: false);
        var walls = MapMeshes.Windows(site.Wall, Color.Lerp(Color.FromBytes(170, 210, 250), Color.White, 0.3f), 3, 2, "walls_" + site.Name);
        MapMeshes.Solid(body, "Walls", MapMeshes.Box(site.Size, "Walls"), MapMeshes.Lit(Color.White, walls), new Vector3(0f, site.Size.Y / 2f, 0f));
        var roofMaterial = MapMeshes.Lit(site.Roof);
        if (site.Dome)
        {
            var dome = MapMeshes.Solid(body, "Dome", Primitives.Sphere(0.5f, 32, 16), roofMaterial, new Vector3(0f, site.Size.Y, 0f));
            // On a sphere of radius 0.5 the scale equals the full extents. Its centre lies at the
            // top of the walls, so roofHeight shows above them and the lower half is hidden in the
            // house, kept inside the walls by the factor 0.86.
            dome.LocalScale = new Vector3(site.Size.X * 0.86f, roofHeight * 2f, site.Size.Z * 0.86f);
        }
        else
        {
            // The added 0.02 gives the roof an overhang of 0.01 on each side.
            MapMeshes.Roof(body, site.Size.X + 0.02f, site.Size.Z + 0.02f, roofHeight, new Vector3(0f, site.Size.Y, 0f), roofMaterial);
        }

        // The door's centre at 0.21 of the wall height is half its own 0.42, so it stands on the
        // ground. It is sunk 0.001 into the wall and stands out 0.005, which keeps its front from
        // flickering against the wall.
        var door = MapMeshes.Solid(body, "Door", MapMeshes.Box(new Vector3(site.Size.X * 0.22f, site.Size.Y * 0.42f, 0.006f), "Door"),
            MapMeshes.Lit(Color.Lerp(site.Roof, Color.FromBytes(90, 60, 70), 0.35f)), new Vector3(0f, site.Size.Y * 0.21f, site.Size.Z / 2f + 0.002f));
        _ = door;
        var awning = MapMeshes.Solid(body, "Awning", MapMeshes.Box(new Vector3(site.Size.X * 0.9f, 0.012f, 0.04f), "Awning"),
            MapMeshes.Lit(Color.White, MapMeshes.Stripes(Color.White, site.Roof, 6f, "awning_" + site.Name)), new Vector3(0f, site.Size.Y * 0.52f, site.Size.Z / 2f + 0.018f));
        // Tips the outer edge down, as on the front roof slab.
        awning.LocalEulerAngles = new Vector3(18f, 0f, 0f);
        Signs(body, site);

        // Subtracting site.Position turns a world point into one local to root, which is neither
        // turned nor scaled. For the Mall, x becomes 0.011 + 0.43 = 0.441. The camera points of
        // all houses therefore rest at the same world place, HubCamera, and a flight begins there
        // without a jump.
        var camPos = new SceneObject("CamPos") { LocalPosition = HubCamera - site.Position };
        camPos.SetParent(root, keepWorld: false);
        var look = new SceneObject("LookAt") { LocalPosition = TownCentre - site.Position };
        look.SetParent(root, keepWorld: false);
        // Where the flight ends: above and in front of the house, in proportion to its size. For
        // the Mall that is y = 0.1375 and z = 0.288, looking at y = 0.0605.
        var close = new Vector3(0f, site.Size.Y * 1.25f, site.Size.Z * 2.4f);
        var centre = new Vector3(0f, site.Size.Y * 0.55f, 0f);

        var animation = root.AddComponent<Animation>();
        // The clips run only when asked for by name, "start" to fly in and "end" to fly out.
        animation.PlayAutomatically = false;
        var start = new AnimationClip("start");
        // The second argument is the child's name under root; renaming CamPos, LookAt or Body
        // means changing it here too.
        Path(start, "CamPos", HubCamera - site.Position, close, 1.2f);
        Path(start, "LookAt", TownCentre - site.Position, centre, 1.2f);
        // Over before the flight is. With strength 0.14 the body is 1.14 high at 0.24 s, 0.944 at
        // 0.48 s and back to 1 at 0.8 s, so no scale is left behind.
        Bounce(start, "Body", 0.8f, 0.14f);
        animation.AddClip(start, "start");
        var end = new AnimationClip("end");
        // The same end points as in "start", swapped, so the camera returns exactly to HubCamera.
        Path(end, "CamPos", close, HubCamera - site.Position, 1.4f);
        Path(end, "LookAt", centre, TownCentre - site.Position, 1.4f);
        Bounce(end, "Body", 0.8f, 0.08f);
        animation.AddClip(end, "end");

        var anchor = new SceneObject("LabelAnchor") { LocalPosition = new Vector3(0f, site.Size.Y + roofHeight + 0.035f, 0f) };
        anchor.SetParent(root, keepWorld: false);
        // Build puts the intro's entry first, so the house at index i of Sites is entry i + 1 of
        // animData but tag i of danceTagUI.
        return (new MapAnimData { sceneId = site.Scene, animGo = root, animPos = camPos, animTarget = look }, anchor);
    }

    /// <summary>The scrolling signs: a band on the spa, twin banners on the couture house, a marquee on the show.</summary>
    private static void Signs(SceneObject body, Site site)
    {
        // Signs 0.004 thick are centred here, so their backs stay 0.002 clear of the wall. The
        // marquee is 0.012 thick and moves out another 0.004 to keep the same gap.
        var front = site.Size.Z / 2f + 0.004f;
        // Sites with other scenes get no sign.
        switch (site.Scene)
        {
            case GameSceneId.Spa:
                var band = MapMeshes.Solid(body, "SpaBand", MapMeshes.Box(new Vector3(site.Size.X * 0.8f, 0.018f, 0.004f), "SpaBand"),
                    MapMeshes.Unlit(MapMeshes.Stripes(Color.FromBytes(120, 210, 190), Color.White, 5f, "spa_band")), new Vector3(0f, site.Size.Y * 0.82f, front));
                band.AddComponent<MapSpaUVAnimation>().spaMeshRenderer = band.GetComponent<MeshRenderer>();
                break;
            case GameSceneId.Haute:
                var left = MapMeshes.Solid(body, "BannerLeft", MapMeshes.Box(new Vector3(0.022f, site.Size.Y * 0.62f, 0.004f), "Banner"),
                    MapMeshes.Unlit(MapMeshes.Stripes(Color.FromBytes(255, 220, 120), Color.White, 3f, "haute_a")), new Vector3(-site.Size.X * 0.38f, site.Size.Y * 0.55f, front));
                var right = MapMeshes.Solid(body, "BannerRight", MapMeshes.Box(new Vector3(0.022f, site.Size.Y * 0.62f, 0.004f), "Banner"),
                    MapMeshes.Unlit(MapMeshes.Stripes(Color.FromBytes(240, 170, 200), Color.White, 3f, "haute_b")), new Vector3(site.Size.X * 0.38f, site.Size.Y * 0.55f, front));
                // One component on Body drives both banners, so each is given a material and
                // texture of its own.
                var haute = body.AddComponent<MapHauteUVAnimation>();
                (haute.MeshFirst, haute.MeshSecond) = (left.GetComponent<MeshRenderer>(), right.GetComponent<MeshRenderer>());
                break;
            case GameSceneId.TShow:
                var marquee = MapMeshes.Solid(body, "Marquee", MapMeshes.Box(new Vector3(site.Size.X * 0.7f, 0.022f, 0.012f), "Marquee", frontSubMesh: true),
                    MapMeshes.Lit(Color.FromBytes(120, 80, 150)), new Vector3(0f, site.Size.Y * 0.86f, front + 0.004f));
                // Replaces the single material set by Solid. The order follows Box with
                // frontSubMesh: the plain sides first, then the striped front.
                marquee.GetComponent<MeshRenderer>()!.SharedMaterials =
                [
                    MapMeshes.Lit(Color.FromBytes(120, 80, 150)),
                    MapMeshes.Unlit(MapMeshes.Stripes(Color.FromBytes(255, 230, 120), Color.FromBytes(250, 120, 180), 8f, "marquee")),
                ];
                marquee.AddComponent<MapTextPicMove>();
                break;
        }
    }

    /// <summary>Paths, a fountain and trees.</summary>
    private static void Decorate(SceneObject town)
    {
        var path = MapMeshes.Lit(Color.FromBytes(252, 240, 228), null, 0.1f);
        // Flat pieces that overlap lie at rising heights, paths at 0.002, the plaza at 0.003 and
        // the water at 0.012, since surfaces at one height would flicker through each other.
        MapMeshes.Solid(town, "PathAcross", Primitives.Plane(1.3f, 0.07f, 1), path, new Vector3(0f, 0.002f, -0.19f));
        MapMeshes.Solid(town, "PathFront", Primitives.Plane(0.07f, 0.5f, 1), path, new Vector3(0f, 0.002f, 0.2f));
        MapMeshes.Solid(town, "Plaza", Primitives.Disc(0.1f, 48), path, new Vector3(0f, 0.003f, -0.19f));
        MapMeshes.Solid(town, "FountainRim", Primitives.Torus(0.05f, 0.009f, 48, 12), MapMeshes.Lit(Color.White), new Vector3(0f, 0.01f, -0.19f));
        MapMeshes.Solid(town, "FountainWater", Primitives.Disc(0.048f, 40), MapMeshes.Unlit(null, Color.FromBytes(170, 220, 250)), new Vector3(0f, 0.012f, -0.19f));
        MapMeshes.Solid(town, "FountainTop", Primitives.Sphere(0.014f, 20, 10), MapMeshes.Lit(Color.FromBytes(200, 236, 252)), new Vector3(0f, 0.03f, -0.19f));

        // Made once and shared by the trees, so changing one of these materials recolours each
        // tree that uses it.
        var leaves = MapMeshes.Lit(Color.FromBytes(150, 206, 160));
        var blossom = MapMeshes.Lit(Color.FromBytes(250, 190, 210));
        var trunk = MapMeshes.Lit(Color.FromBytes(180, 130, 110));
        Vector3[] trees =
        [
            new(0.6f, 0f, -0.2f), new(-0.62f, 0f, -0.2f), new(0.34f, 0f, -0.19f), new(-0.34f, 0f, -0.19f),
            new(0.12f, 0f, 0.18f), new(-0.13f, 0f, 0.2f), new(0.36f, 0f, 0.2f), new(-0.38f, 0f, 0.2f),
            new(0.56f, 0f, 0.16f), new(-0.58f, 0f, 0.17f), new(0f, 0f, -0.55f),
        ];
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = new SceneObject("Tree" + i) { LocalPosition = trees[i] };
            tree.SetParent(town, keepWorld: true);
            MapMeshes.Solid(tree, "Trunk", Primitives.Capsule(0.006f, 0.05f, 12, 8), trunk, new Vector3(0f, 0.025f, 0f));
            // Trees 0, 3, 6 and 9 blossom, the other seven are green. The crown reaches down to y
            // = 0.03 and so hides the top of the trunk.
            MapMeshes.Solid(tree, "Crown", Primitives.Sphere(0.032f, 24, 12), i % 3 == 0 ? blossom : leaves, new Vector3(0f, 0.062f, 0f));
        }
    }

    /// <summary>The screen layer: the title, the phone with its badge, the parents' buttons; answers the phone and the
    /// bars the labels keep clear of.</summary>
    private static SceneObject Hud(out UIMessageButtonView phone, out SceneObject[] bars)
    {
        var canvas = new SceneObject("MapCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        var title = MapUi.Node(canvas, "Title", new Vector2(-470f, 316f), new Vector2(300f, 60f));
        MapUi.Picture(title, UiShapes.RoundedRect(24), Color.White.WithAlpha(0.85f));
        MapUi.Localised(MapUi.Label(title, "Text", "Fashion Town", 30, Color.FromBytes(122, 62, 110), FontStyle.Bold), "txt_map_title");

        var phoneNode = MapUi.Node(canvas, "PhoneButton", new Vector2(560f, 270f), new Vector2(104f, 104f));
        var quiet = MapUi.PhoneIcon(false);
        var ringing = MapUi.PhoneIcon(true);
        MapUi.Picture(phoneNode, quiet, Color.White, raycast: true);
        phone = phoneNode.AddComponent<UIMessageButtonView>();
        (phone.HideMgsSprite, phone.ShowMgsSprite) = (quiet, ringing);

        // A button of the screen layer: it takes taps only while the map plays.
        phone.type = ButtonLayerType.UI;
        // Badge and tip are children of the phone's node and move with it; the phone's entry in
        // bars names only that node.
        var badge = MapUi.Node(phoneNode, "Badge", new Vector2(36f, 36f), new Vector2(28f, 28f));
        var badgeImage = MapUi.Picture(badge, UiShapes.Circle(48), Color.FromBytes(236, 60, 90));
        var tipView = badge.AddComponent<UIMessageTipView>();
        tipView.tipImage = badgeImage;
        var tip = MapUi.Node(phoneNode, "RingTip", new Vector2(-30f, -74f), new Vector2(190f, 34f));
        MapUi.Picture(tip, UiShapes.RoundedRect(16), Color.FromBytes(236, 84, 150));
        MapUi.Localised(MapUi.Label(tip, "Text", "New message!", 19, Color.White, FontStyle.Bold), "txt_phone_new");
        // Hands the tip to the phone's view; nothing here shows or hides it.
        phone.tipTrans = tip;

        var parents = MapUi.Node(canvas, "ForParents", new Vector2(-540f, -320f), new Vector2(180f, 48f));
        MapUi.Picture(parents, UiShapes.RoundedRect(20), Color.FromBytes(150, 128, 214), raycast: true);
        MapUi.Localised(MapUi.Label(parents, "Text", "For parents", 20, Color.White, FontStyle.Bold), "txt_for_parents");
        parents.AddComponent<GameForParentButtonView>();
        var terms = MapUi.Node(canvas, "TermsOfUse", new Vector2(-346f, -320f), new Vector2(180f, 48f));
        MapUi.Picture(terms, UiShapes.RoundedRect(20), Color.FromBytes(150, 128, 214), raycast: true);
        MapUi.Localised(MapUi.Label(terms, "Text", "Terms of use", 20, Color.White, FontStyle.Bold), "txt_terms_of_use");
        terms.AddComponent<GameTermsOfUseButtonView>();
        var portrait = MapPortrait.Build(canvas);
        // Labels and the dress-code text keep clear of what is listed here, so a new fixed control
        // on this canvas has to be added or they may cover it.
        bars = [title, portrait, phoneNode, parents, terms];
        return canvas;
    }

    /// <summary>A building's label: a pill and its name, kept over the building on screen.</summary>
    private static Map3DUI Label(SceneObject canvas, Site site, SceneObject anchor, SceneObject[] bars)
    {
        var node = MapUi.Node(canvas, "Label_" + site.Name, Vector2.Zero, new Vector2(10f, 10f));
        var follow = node.AddComponent<WorldAnchor>();
        // The zero position above is only a start; the anchor over the roof decides where the
        // label goes.
        follow.target = anchor;
        follow.keepClearOf = bars;
        var background = MapUi.Node(node, "Background", Vector2.Zero, new Vector2(104f, 36f));
        MapUi.Picture(background, UiShapes.RoundedRect(17), Color.White.WithAlpha(0.92f));
        var holder = MapUi.Node(node, "TextHolder", Vector2.Zero, new Vector2(150f, 36f));
        var inner = MapUi.Node(holder, "Inner", Vector2.Zero, new Vector2(150f, 36f));
        // Narrows the text to two thirds: 150 becomes 100, which fits the 104 of the background.
        // Stretching the holder by 1.5 in x would cancel this exactly and show the letters in
        // their true proportions.
        inner.LocalScale = new Vector3(1f / 1.5f, 1f, 1f);
        MapUi.Localised(MapUi.Label(inner, "Text", site.Name, 20, Color.FromBytes(122, 62, 110), FontStyle.Bold), site.LabelKey);
        // Holder and background are siblings, so either can be scaled or hidden without touching
        // the other.
        return new Map3DUI { text = holder, background = background };
    }

    /// <summary>The board with today's dress code, in front of the models' house.</summary>
    private static void DressCodeBoard(SceneObject town, SceneObject canvas, SceneObject[] bars)
    {
        var board = new SceneObject("DressCodeBoard") { LocalPosition = new Vector3(0.13f, 0f, 0.27f) };
        board.SetParent(town, keepWorld: true);
        var wood = MapMeshes.Lit(Color.FromBytes(214, 170, 140));
        // Centred at half their height, the posts stand on the ground and end at 0.05. The sign's
        // lower edge hangs to about 0.037, so it overlaps them without a gap.
        MapMeshes.Solid(board, "PostLeft", MapMeshes.Box(new Vector3(0.006f, 0.05f, 0.006f)), wood, new Vector3(-0.085f, 0.025f, 0f));
        MapMeshes.Solid(board, "PostRight", MapMeshes.Box(new Vector3(0.006f, 0.05f, 0.006f)), wood, new Vector3(0.085f, 0.025f, 0f));
        var sign = MapMeshes.Solid(board, "Sign", MapMeshes.Box(new Vector3(0.2f, 0.05f, 0.008f)), MapMeshes.Lit(Color.FromBytes(255, 250, 244)), new Vector3(0f, 0.06f, 0f));
        // Leans the top of the sign back, which turns its face up towards the camera.
        sign.LocalEulerAngles = new Vector3(-20f, 0f, 0f);

        var node = MapUi.Node(canvas, "DressCode", Vector2.Zero, new Vector2(10f, 10f));
        // The words live on the canvas and not on the sign's mesh; following the sign keeps them
        // over the board.
        var follow = node.AddComponent<WorldAnchor>();
        (follow.target, follow.keepClearOf) = (sign, bars);
        var caption = MapUi.Node(node, "Caption", new Vector2(0f, 16f), new Vector2(300f, 22f));
        MapUi.Localised(MapUi.Label(caption, "Text", "Dress code of the day", 15, Color.FromBytes(150, 100, 140), FontStyle.Normal), "txt_map_dresscode");
        var code = MapUi.Node(node, "Code", new Vector2(0f, -8f), new Vector2(300f, 28f));
        var text = MapUi.Label(code, "Text", "", 18, Color.FromBytes(196, 58, 122), FontStyle.Bold);
        // The code line has no text key as the caption has; this view sits on the label's own
        // object to supply the day's code.
        text.SceneObject.AddComponent<MapDressCodeView>();
    }
}

