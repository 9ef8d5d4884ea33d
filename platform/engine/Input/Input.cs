using System.Numerics;
using System.Text;

namespace Norvane.Engine;

/// <summary>Keys the engine knows. Escape is the back key (the hardware back button of phones arrives as it).</summary>
public enum KeyCode
{
    None = 0,
    Backspace,
    Tab,
    Return,
    Escape,
    Space,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    KeypadEnter,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>Something that reports the raw state of the input devices once per frame.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's state to the frame (sources are layered: later ones add to earlier ones).</summary>
    void Fill(InputFrame frame);
}

/// <summary>The size of the game's window in pixels, set by the host before every frame.</summary>
public static class Screen
{
    static Screen() => EngineStatics.Register(() =>
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
    });

    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Dots per inch of the display (a desktop monitor's 96 unless the host knows better).</summary>
    public static float Dpi { get; set; } = 96f;
}

/// <summary>
/// Mouse, keys and touches as the game sees them in the current frame. The state is sampled once at the start of
/// every frame (an input sampler of the frame loop) from the installed <see cref="Source"/> and the layered sources
/// (scripts). Screen positions are pixels from the bottom-left corner of the window, y up. On a machine without a
/// touch screen the mouse also acts as fingers (<see cref="MouseTouchEmulation"/>): the left button is finger 0.
/// </summary>
public static class Input
{
    /// <summary>The key that means "back" (Android's back button reaches the engine as it).</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    private static readonly InputFrame s_frame = new();
    private static readonly List<IInputSource> s_layers = new();
    private static readonly HashSet<KeyCode> s_keys = new();
    private static readonly HashSet<KeyCode> s_previousKeys = new();
    private static readonly bool[] s_buttons = new bool[3];
    private static readonly bool[] s_previousButtons = new bool[3];
    private static readonly List<Touch> s_touches = new();
    private static readonly List<string> s_droppedFiles = new();
    private static readonly Dictionary<int, Touch> s_down = new();
    private static MouseTouchEmulation s_emulation = new();
    private static IInputSource? s_source;
    private static bool s_samplerInstalled;
    private static int s_sampledFrame = -1;

    static Input() => EngineStatics.Register(Reset);

    /// <summary>The device source (the desktop window, or a headless source in tests).</summary>
    public static IInputSource? Source => s_source;

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 MouseDelta { get; private set; }

    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed during the frame.</summary>
    public static string InputString { get; private set; } = "";

    /// <summary>True when the touches of this frame come from the mouse rather than a touch screen.</summary>
    public static bool TouchesEmulated { get; private set; } = true;

    /// <summary>Paths of the files dropped onto the window in this frame (none on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles => s_droppedFiles;

    public static int TouchCount => s_touches.Count;

    public static IReadOnlyList<Touch> Touches => s_touches;

    public static bool AnyKey => s_keys.Count > 0 || s_buttons.Any(b => b);

    public static bool AnyKeyDown => s_keys.Any(k => !s_previousKeys.Contains(k)) ||
                                     Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    /// <summary>Installs the device source and makes sure the frame loop samples input at every frame start.</summary>
    public static void Install(IInputSource source)
    {
        s_source = source;
        EnsureSampler();
    }

    /// <summary>Adds a source layered over the device source (a script of timed input).</summary>
    public static void AddLayer(IInputSource layer)
    {
        s_layers.Add(layer);
        EnsureSampler();
    }

    public static void RemoveLayer(IInputSource layer) => s_layers.Remove(layer);

    public static Touch GetTouch(int index) => s_touches[index];

    public static bool GetKey(KeyCode key) => s_keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => s_keys.Contains(key) && !s_previousKeys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !s_keys.Contains(key) && s_previousKeys.Contains(key);

    public static bool GetMouseButton(int button) => Valid(button) && s_buttons[button];

    public static bool GetMouseButtonDown(int button) => Valid(button) && s_buttons[button] && !s_previousButtons[button];

    public static bool GetMouseButtonUp(int button) => Valid(button) && !s_buttons[button] && s_previousButtons[button];

    /// <summary>Samples the sources for the current frame. The frame loop calls it; calling it twice in one frame
    /// does nothing.</summary>
    public static void Sample()
    {
        if (s_sampledFrame == Time.FrameCount)
        {
            return;
        }

        s_sampledFrame = Time.FrameCount;
        s_frame.Clear();
        s_source?.Fill(s_frame);
        foreach (var layer in s_layers.ToArray())
        {
            layer.Fill(s_frame);
        }

        Apply(s_frame);
    }

    private static void Apply(InputFrame frame)
    {
        s_previousKeys.Clear();
        s_previousKeys.UnionWith(s_keys);
        s_keys.Clear();
        s_keys.UnionWith(frame.Keys);
        Array.Copy(s_buttons, s_previousButtons, 3);
        Array.Copy(frame.MouseButtons, s_buttons, 3);
        MouseDelta = frame.MousePosition - MousePosition;
        MousePosition = frame.MousePosition;
        MouseScrollDelta = frame.Wheel;
        InputString = frame.Text.ToString();
        s_droppedFiles.Clear();
        s_droppedFiles.AddRange(frame.DroppedFiles);

        IReadOnlyList<RawTouch> raw;
        if (frame.HasTouchDevice || frame.Touches.Count > 0)
        {
            TouchesEmulated = false;
            raw = frame.Touches;
            s_emulation.Reset();
        }
        else
        {
            TouchesEmulated = true;
            raw = s_emulation.Fingers(frame);
        }

        UpdateTouches(raw);
    }

    private static void UpdateTouches(IReadOnlyList<RawTouch> raw)
    {
        s_touches.Clear();
        // A finger listed twice counts once (one finger alone needs no set).
        var seen = raw.Count > 1 ? new HashSet<int>() : null;
        foreach (var r in raw)
        {
            if (seen is not null && !seen.Add(r.FingerId))
            {
                continue;
            }

            Touch t;
            if (s_down.TryGetValue(r.FingerId, out var before))
            {
                var delta = r.Position - before.Position;
                t = before with
                {
                    Position = r.Position,
                    DeltaPosition = delta,
                    Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
                };
            }
            else
            {
                t = new Touch(r.FingerId, r.Position, Vector2.Zero, TouchPhase.Began, r.Position, Time.RealTimeSinceStartup);
            }

            s_down[r.FingerId] = t;
            s_touches.Add(t);
        }

        foreach (var id in s_down.Keys.ToArray())
        {
            if (!(seen?.Contains(id) ?? (raw.Count == 1 && raw[0].FingerId == id)))
            {
                var ended = s_down[id] with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended };
                s_down.Remove(id);
                s_touches.Add(ended);
            }
        }
    }

    private static bool Valid(int button) => button is >= 0 and < 3;

    private static void EnsureSampler()
    {
        if (!s_samplerInstalled)
        {
            s_samplerInstalled = true;
            GameLoop.AddInputSampler(Sample);
        }
    }

    private static void Reset()
    {
        s_frame.Clear();
        s_layers.Clear();
        s_keys.Clear();
        s_previousKeys.Clear();
        Array.Clear(s_buttons);
        Array.Clear(s_previousButtons);
        s_touches.Clear();
        s_droppedFiles.Clear();
        s_down.Clear();
        s_emulation = new MouseTouchEmulation();
        s_source = null;
        s_samplerInstalled = false;
        s_sampledFrame = -1;
        MousePosition = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
        TouchesEmulated = true;
    }
}
