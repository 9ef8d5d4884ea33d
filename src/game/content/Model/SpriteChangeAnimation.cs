/*
 * Plays sprites loaded by prefix and three-digit number on the image of the same object. Rebuild
 * loads the frames on enable and again on the first frame, so changes to the prefix or range take
 * effect only at one of those points. HandleUpdate then gathers elapsed time and steps through the
 * loaded list.
 */
using System.Collections;
using System.Globalization;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Game.Content.Model;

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
        // A single frame needs no stepping, and the rate must be positive because it divides
        // below.
        if (mList.Count < 2 || framesPerSecond <= 0 || GetComponent<Image>() is not { } image)
        {
            return;
        }

        mDelta += Time.DeltaTime;
        var step = 1f / framesPerSecond;
        if (mDelta > step)
        {
            mDelta = step > 0 ? mDelta - step : 0;
            // The modulo returns to 0 after the last entry: with three frames, index 2 is followed
            // by 0.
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
        mSprite ??= image?.Sprite;
        mIndex = 0;
        mList.Clear();
        if (image is not null)
        {
            image.Sprite = Frame(1);
        }

        for (var n = initIndex + 1; n <= maxIndex + 1; n++)
        {
            mList.Add(Frame(n));
        }
    }

    /// <summary>
    /// Pads to three digits, so 7 becomes "007" and 1000 keeps its four.
    /// </summary>
    private UiSprite? Frame(int number) =>
        Resources.Load<UiSprite>(mPrefix + number.ToString("D3", CultureInfo.InvariantCulture));
}
