using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// The look of a particle effect on the show's canvas, where particles are not drawn: a picture that shows while
/// the particle system on its object plays (it keeps its own image on then, whatever the button did to the images
/// under it). A trail shines and turns as it flies; a burst grows and fades once each time its system starts.
/// </summary>
public class ShowGlow : Component
{
    /// <summary>How long a trail takes to reach the score display.</summary>
    public const float FlightTime = 0.5f;

    public bool burst;
    public float size = 1f;

    private ParticleSystem? _system;
    private Image? _glyph;
    private Color _colour;
    private bool _wasPlaying;
    private float _age;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        _system = GetComponent<ParticleSystem>();
        _glyph = GetComponentInChildren<Image>(true);
        _colour = _glyph?.Color ?? Color.White;
        Hide();
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (_system is null || _glyph is null)
        {
            return;
        }

        var playing = _system.IsPlaying;
        if (playing && !_wasPlaying)
        {
            _age = 0f;
        }

        _wasPlaying = playing;
        _age += Time.UnscaledDeltaTime;
        var node = _glyph.SceneObject;
        _glyph.Enabled = true;
        if (burst)
        {
            const float life = 0.45f;
            if (!playing || _age > life)
            {
                Hide();
                return;
            }

            var k = _age / life;
            node.LocalScale = new Vector3(size * (0.4f + 1.6f * k));
            _glyph.Color = _colour.WithAlpha(_colour.A * (1f - k));
            return;
        }

        if (!playing)
        {
            Hide();
            return;
        }

        // A trail shrinks and fades as it nears the score, so it never hides the digits it lands on.
        var flown = MathF.Min(_age / FlightTime, 1f);
        node.LocalScale = new Vector3(size * (0.9f + 0.25f * MathF.Sin(_age * 24f)) * (1f - 0.7f * flown));
        node.LocalEulerAngles = new Vector3(0f, 0f, _age * 400f);
        _glyph.Color = _colour.WithAlpha(_colour.A * (1f - flown * flown));
    }

    private void Hide()
    {
        if (_glyph is not null)
        {
            _glyph.Color = _colour.WithAlpha(0f);
            _glyph.Enabled = false;
        }
    }
}
