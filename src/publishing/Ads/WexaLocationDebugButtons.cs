/*
 * Puts a simulated location on screen and lets the user close it. Open creates the overlay, sets
 * its Location and only then builds the card, because the card's text needs the name. A click on
 * Close sends OnClosed over WexaMessageBus to the event system and then removes the overlay.
 */
using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The simulated SDK's location content: a card naming the location over a dimmed screen, with a close
/// button that reports the close to the receiver.</summary>
public sealed class WexaLocationDebugButtons : WexaDebugOverlay
{
    /// <summary>
    /// Read through Current, which filters out an overlay that is no longer alive.
    /// </summary>
    private static WexaLocationDebugButtons? s_current;

    /// <summary>
    /// Gives EngineStatics a reset for the static field, which would otherwise keep its reference
    /// to an overlay.
    /// </summary>
    static WexaLocationDebugButtons() => EngineStatics.Register(() => s_current = null);

    public string Location { get; private set; } = "";

    public static WexaLocationDebugButtons? Current => s_current is { IsAlive: true } current ? current : null;

    /// <summary>
    /// Builds the JSON for both the shown and the closed report, so the two carry the same
    /// attributes.
    /// </summary>
    public static string Payload(string location) =>
        WexaJson.Write(new Dictionary<string, object?> { ["location"] = location, ["attributes"] = LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC });

    public static WexaLocationDebugButtons Open(string location)
    {
        // Keeps two cards from lying on top of each other.
        Current?.Close();
        var overlay = Create<WexaLocationDebugButtons>("WexaLocationDebugButtons", 900);
        overlay.Location = location;
        overlay.Build();
        s_current = overlay;
        return overlay;
    }

    private void Build()
    {
        var dim = Box(SceneObject, "Dim", Vector2.Zero, new Vector2(4000f, 4000f), new Color(0.12f, 0.06f, 0.16f, 0.55f), null);
        // The dim box is far larger than the card and takes the pointer hits, so clicks beside the
        // card do not reach what lies behind.
        dim.RaycastTarget = true;
        var card = Card(SceneObject, Vector2.Zero, new Vector2(560f, 340f));
        Label(card, "Simulated SDK content", 22, new Vector2(0f, 110f), new Vector2(500f, 40f)).Color = Color.FromBytes(150, 110, 170);
        Label(card, "Location \"" + Location + "\"", 34, new Vector2(0f, 50f), new Vector2(520f, 60f)).FontStyle = FontStyle.Bold;
        Label(card, "The native SDK would show its content here.", 20, new Vector2(0f, -5f), new Vector2(520f, 40f));
        ButtonWith(card, "CloseButton", "Close", new Vector2(0f, -100f), new Vector2(220f, 64f), Color.FromBytes(236, 84, 150), OnCloseClick);
    }

    /// <summary>The close button: the overlay goes and the receiver hears the close.</summary>
    public void OnCloseClick()
    {
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnClosed", Payload(Location));
        Close();
        s_current = null;
    }
}
