using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// An input source that code drives: tests (and headless runs) set the pointer, hold buttons and keys, type text,
/// turn the wheel and put fingers down; the next frame samples what was set. Typed text and wheel turns are
/// consumed by the frame that samples them. Positions are screen pixels from the bottom-left corner.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private string _text = "";
    private Vector2 _wheel;

    public Vector2 MousePosition { get; set; }

    /// <summary>When true the fingers set here are a touch screen's and the mouse is not turned into fingers.</summary>
    public bool HasTouchDevice { get; set; }

    /// <summary>Creates a headless source and installs it as the device source.</summary>
    public static HeadlessInput Install()
    {
        var input = new HeadlessInput();
        Input.Install(input);
        return input;
    }

    public void SetMouseButton(int button, bool down) => _buttons[button] = down;

    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }

    public void Type(string text) => _text += text;

    public void Scroll(float y) => _wheel += new Vector2(0f, y);

    public void SetTouch(int fingerId, Vector2 position) => _touches[fingerId] = position;

    public void ReleaseTouch(int fingerId) => _touches.Remove(fingerId);

    public void ReleaseAll()
    {
        Array.Clear(_buttons);
        _keys.Clear();
        _touches.Clear();
    }

    public void Fill(InputFrame frame)
    {
        frame.MousePosition = MousePosition;
        frame.Add(_buttons, _keys, _text, _wheel, _touches);
        _text = "";
        _wheel = Vector2.Zero;
        frame.HasTouchDevice |= HasTouchDevice;
    }
}
