/*
 * Holds two ways to animate an image: a routine that walks a ready sprite list, and a per-update
 * stepper that loads numbered sprites by name. The first keeps its position inside the routine, so
 * it restarts with every enable. The second fills mList in Rebuild and lets HandleUpdate advance
 * mIndex through it.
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
        // With three sprites and a start of 2, the order is 2, 0, 1, 2.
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
            if (i >= m_Sprites.Length)
            {
                i = 0;
            }

            // A list emptied during the wait ends the routine here, before the next pass would
            // index it.
            if (m_Sprites.Length == 0)
            {
                yield break;
            }
        }
    }
}

/// <summary>Plays a numbered series of sprite resources ("prefix001", "prefix002", ...) at a frame rate.</summary>
public class SpriteChangeAnimation : Component
{
    public string mPrefix = "";
    public int initIndex;
    public int maxIndex;
    public int framesPerSecond;
    public bool mSnap = true;

    public readonly List<UiSprite?> mList = new();
    public UiSprite? mSprite;
    public float mDelta;
    public int mIndex;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        Rebuild();
    }

    protected override void HandleEnabled()
    {
        base.HandleEnabled();
        Rebuild();
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (mList.Count < 2 || framesPerSecond <= 0 || GetComponent<Image>() is not { } image)
        {
            return;
        }

        mDelta += Time.DeltaTime;
        var step = 1f / framesPerSecond;
        // At most one frame advances per update and the surplus time is kept: at 10 frames per
        // second, 0.25 s moves one frame and leaves 0.15 s.
        if (mDelta > step)
        {
            mDelta = step > 0 ? mDelta - step : 0;
            mIndex = (mIndex + 1) % mList.Count;
            image.Sprite = mList[mIndex];
            if (mSnap)
            {
                image.SetNativeSize();
            }
        }
    }

    private void Rebuild()
    {
        var image = GetComponent<Image>();
        // Taken before the image is overwritten below; later rebuilds keep the sprite captured
        // first.
        mSprite ??= image?.Sprite;
        mIndex = 0;
        mList.Clear();
        if (image is not null)
        {
            image.Sprite = Frame(1);
        }

        // Resource numbers are one above the indices: initIndex 0 and maxIndex 2 load 001, 002 and
        // 003.
        for (var n = initIndex + 1; n <= maxIndex + 1; n++)
        {
            mList.Add(Frame(n));
        }
    }

    private UiSprite? Frame(int number) =>
        Resources.Load<UiSprite>(mPrefix + number.ToString("D3", CultureInfo.InvariantCulture));
}
