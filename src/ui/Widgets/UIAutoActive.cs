using System.Collections;
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Widgets;

/// <summary>Makes an object blink: after <see cref="delayTime"/> seconds its active state flips every
/// <see cref="timeDuration"/> seconds, until <see cref="ShowEffect"/> stops it.</summary>
public class UIAutoActive : Component
{
    public float timeDuration = 1f;
    public float delayTime;
    public SceneObject? targetAnimObj;
    public float timeRecord;
    public bool stopEffect;

    protected override void HandleFirstFrame() => timeRecord = Time.GameTime + delayTime;

    protected override void HandleUpdate()
    {
        if (targetAnimObj is null || stopEffect)
        {
            return;
        }

        if (timeRecord < Time.GameTime)
        {
            targetAnimObj.SetActive(!targetAnimObj.ActiveSelf);
            timeRecord = Time.GameTime + timeDuration;
        }
    }

    /// <summary>True shows the object and stops the blinking; false hides it and lets the blinking resume.</summary>
    public void ShowEffect(bool pShow)
    {
        stopEffect = pShow;
        targetAnimObj?.SetActive(pShow);
        timeRecord = pShow ? Time.GameTime + delayTime : 0f;
    }
}
