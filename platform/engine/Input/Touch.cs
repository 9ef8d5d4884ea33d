using System.Numerics;
using System.Text;

namespace Norvane.Engine;

/// <summary>One finger on the screen during the current frame. Positions are screen pixels from the bottom-left
/// corner, y up.</summary>
public readonly record struct Touch(
    int FingerId,
    Vector2 Position,
    Vector2 DeltaPosition,
    TouchPhase Phase,
    Vector2 StartPosition,
    float StartTime);

/// <summary>A finger that is down in the raw device state of a frame.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);

/// <summary>
/// The raw device state of one frame, filled by the input sources: pointer position, held mouse buttons and keys,
/// characters typed, wheel movement and the fingers that are down. <see cref="Input"/> turns two frames of it into
/// pressed, held and released answers and into touch phases.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Mouse pointer in screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 MousePosition;

    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];

    public readonly HashSet<KeyCode> Keys = new();

    public readonly StringBuilder Text = new();

    /// <summary>Wheel movement of the frame; positive y turns away from the user.</summary>
    public Vector2 Wheel;

    /// <summary>Fingers of a real touch screen (or of a script) that are down.</summary>
    public readonly List<RawTouch> Touches = new();

    /// <summary>True when <see cref="Touches"/> come from a touch device; otherwise the mouse is turned into
    /// fingers (see <see cref="MouseTouchEmulation"/>).</summary>
    public bool HasTouchDevice;

    /// <summary>Paths of the files dropped onto the window during the frame.</summary>
    public readonly List<string> DroppedFiles = new();

    /// <summary>Adds held state: buttons and keys are held when either side holds them, text and wheel add up,
    /// fingers join.</summary>
    public void Add(bool[] buttons, IEnumerable<KeyCode> keys, string text, Vector2 wheel, IReadOnlyDictionary<int, Vector2> touches)
    {
        for (var i = 0; i < MouseButtons.Length && i < buttons.Length; i++)
        {
            MouseButtons[i] |= buttons[i];
        }

        Keys.UnionWith(keys);
        Text.Append(text);
        Wheel += wheel;
        foreach (var (id, p) in touches)
        {
            Touches.Add(new RawTouch(id, p));
        }
    }

    internal void Clear()
    {
        MousePosition = Vector2.Zero;
        Array.Clear(MouseButtons);
        Keys.Clear();
        Text.Clear();
        Wheel = Vector2.Zero;
        Touches.Clear();
        HasTouchDevice = false;
        DroppedFiles.Clear();
    }
}
