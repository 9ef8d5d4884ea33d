/*
 * Drives the parental gate from its template to one of its two outcomes, recorded in _outcomes as
 * "complete" or "failed". Open fixes the number of taps, instantiates the template, passes the
 * callbacks to Init and steps a frame; the tests then press the heart or the close button.
 */
using Mirlix.Content.Publishing;
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class ParentalGateTests : PublishingFixture
{
    private readonly List<string> _outcomes = new();

    public ParentalGateTests() => PublishingContent.Register();

    private WexaParentalCanvas Open(int taps)
    {
        // Only the range (2, 7) yields the wanted count and any other gives -1, so the tests also
        // pin the range the gate asks for.
        WexaParentalCanvas.RandomRange = (low, high) => (low, high) == (2, 7) ? taps : -1;
        var gate = EngineObject.Instantiate(Resources.Load<SceneObject>(WexaParentalCanvas.TemplatePath)!).GetComponent<WexaParentalCanvas>()!;
        gate.Init(() => _outcomes.Add("complete"), () => _outcomes.Add("failed"));
        Host.Step();
        return gate;
    }

    [Theory]
    [InlineData(2, "TWO")]
    [InlineData(6, "SIX")]
    public void The_gate_shows_the_sprite_of_its_tap_count_and_opens_at_the_last_tap(int taps, string sprite)
    {
        var gate = Open(taps);
        Assert.Same(Resources.Load<UiSprite>("Images/" + sprite), gate.countImage!.Sprite);

        // Presses one time fewer than needed, so 2 taps give one press here and 6 give five; the
        // gate must still be undecided before the final tap.
        for (var i = 1; i < taps; i++)
        {
            gate.SceneObject.FindChild("Panel/Heart")!.GetComponent<Button>()!.OnClick.Invoke();
        }

        Assert.Empty(_outcomes);
        gate.OnHeartClick();
        Host.Step();

        Assert.Equal(["complete"], _outcomes);
        Assert.False(gate.IsAlive);
        Assert.Single(SceneObject.FindAll<EventSystem>());
    }

    [Fact]
    public void Closing_after_some_taps_fails_the_gate()
    {
        var gate = Open(4);
        gate.OnHeartClick();
        gate.SceneObject.FindChild("Panel/Close")!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(["failed"], _outcomes);
        Assert.Contains("WexaParentalCanvas::CloseButtonCLick", Lines);
        Assert.False(gate.IsAlive);
    }
}
