/*
 * Writes an alert's texts into its labels and arranges the buttons for one or two choices.
 * UpdateContent fills the labels, then moves the parent objects of the button labels, not the
 * labels themselves. Position and Place hide whether such a holder is laid out by a RectTransform
 * or by its plain local position.
 */
using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Services;

/// <summary>Fills and lays out the alert: title, message and one centred button or two buttons side by side.</summary>
public class GameUIAlertViewContentAdjuster : Component
{
    public Text? title;
    public Text? message;
    public Text? buttonOne;
    public Text? buttonTwo;

    /// <summary>Horizontal distance of each button holder from the centre when two buttons show.</summary>
    public float buttonOffsetX = 112f;

    public void UpdateContent(string titleText, string messageText, string firstText, string? secondText)
    {
        if (title is not null)
        {
            title.Value = titleText;
        }

        if (message is not null)
        {
            message.Value = messageText;
        }

        if (buttonOne is not null)
        {
            buttonOne.Value = firstText;
        }

        var firstHolder = buttonOne?.SceneObject.Parent;
        var secondHolder = buttonTwo?.SceneObject.Parent;
        // Both buttons share the first holder's height, so a layout change only moves them
        // sideways.
        var y = firstHolder is null ? 0f : Position(firstHolder).Y;
        // A null or empty second text selects the single-button layout, with the first button
        // centred at x = 0.
        if (string.IsNullOrEmpty(secondText))
        {
            secondHolder?.SetActive(false);
            if (firstHolder is not null)
            {
                Place(firstHolder, 0f, y);
            }

            return;
        }

        buttonTwo!.Value = secondText;
        // An earlier single-button call may have hidden this holder, so it is switched on again.
        secondHolder?.SetActive(true);
        if (firstHolder is not null)
        {
            // With the default offset of 112 the holders stand at x = -112 and x = 112.
            Place(firstHolder, -buttonOffsetX, y);
        }

        if (secondHolder is not null)
        {
            Place(secondHolder, buttonOffsetX, y);
        }
    }

    private static System.Numerics.Vector2 Position(SceneObject holder) =>
        holder.GetComponent<RectTransform>() is { } rect
            ? rect.AnchoredPosition
            : new System.Numerics.Vector2(holder.LocalPosition.X, holder.LocalPosition.Y);

    private static void Place(SceneObject holder, float x, float y)
    {
        if (holder.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
        }
        else
        {
            // Only X and Y are replaced; the holder keeps its depth.
            holder.LocalPosition = holder.LocalPosition with { X = x, Y = y };
        }
    }
}
