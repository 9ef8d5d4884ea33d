/*
 * Cycles an image through a sprite list for as long as the component is enabled. Enabling starts
 * the Play routine and disabling stops it, so each enable begins again at StartFarme. A start
 * index outside the list, which includes any index into an empty list, ends the routine before a
 * sprite is shown.
 */
using System.Collections;
using System.Globalization;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Game.Content.Model;

/// <summary>Steps an image through a list of sprites, starting at a given frame, looping from frame 0.</summary>
public class SpriteAnimation : Component
{
    public UiSprite?[] m_Sprites = [];
    public float timeDuration = 0.1f;
    public int StartFarme;

    private Routine? _routine;

    protected override void HandleEnabled()
    {
        base.HandleEnabled();
        _routine = StartRoutine(Play());
    }

    protected override void HandleDisabled()
    {
        StopRoutine(_routine);
        base.HandleDisabled();
    }

    private IEnumerator Play()
    {
        var image = GetComponent<Image>();
        var i = StartFarme;
        if (i >= m_Sprites.Length || i < 0)
        {
            yield break;
        }

        while (true)
        {
            if (image is not null)
            {
                image.Sprite = m_Sprites[i];
            }

            i++;
            yield return new WaitSeconds(timeDuration);
            // Wrapping after the wait rechecks the current length, so a list shortened meanwhile
            // is not overrun.
            if (i >= m_Sprites.Length)
            {
                i = 0;
            }

            if (m_Sprites.Length == 0)
            {
                yield break;
            }
        }
    }
}
