/*
 * Drives the back button service with scripted Escape keys on a test host and checks who is
 * offered a press, in what order, and who stops it. PressBack plays the key and steps frames, and
 * the fake listeners add their names to the shared _asked list, which the tests compare. An SDK
 * fake, when set, is asked ahead of the listeners. The fakes leave their subscribe methods empty,
 * so tests register them with the service by hand.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.UI;

/// <summary>A listener on a scene object that counts the presses it consumes.</summary>
public class CountingBackListener : Component, IBackButtonListener
{
    public int presses;

    public void SubscribeToBackButtonEvent()
    {
    }

    public void UnSubscribeFromBackButtonEvent()
    {
    }

    public bool HandleBackButtonPress()
    {
        presses++;
        return true;
    }
}

public class BackButtonTests : IDisposable
{
    /// <summary>
    /// Must exist before the constructor makes a scene object; field initializers run ahead of the
    /// constructor body, which ensures it.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly List<string> _asked = new();
    private readonly BackButtonService _service;

    public BackButtonTests() => _service = new SceneObject("back").AddComponent<BackButtonService>();

    public void Dispose() => _host.Dispose();

    private sealed class Listener(string name, bool consumes, List<string> asked) : IBackButtonListener
    {
        public void SubscribeToBackButtonEvent()
        {
        }

        public void UnSubscribeFromBackButtonEvent()
        {
        }

        public bool HandleBackButtonPress()
        {
            asked.Add(name);
            return consumes;
        }
    }

    private sealed class Sdk(bool handles) : IBackKeyFirst
    {
        public int asked;

        public bool OnBackPressed()
        {
            asked++;
            return handles;
        }
    }

    private void PressBack()
    {
        InputScript.Play("frame 1 key Escape");
        _host.Step(3);
    }

    /// <summary>
    /// The letters tell whether a, b and c, added in that order, consume the press. With ftf, c is
    /// asked first and declines, b takes it and a is not asked.
    /// </summary>
    [Theory]
    [InlineData("fft", "c")]
    [InlineData("ftf", "c,b")]
    [InlineData("tff", "c,b,a")]
    [InlineData("fff", "c,b,a")]
    public void A_press_is_offered_newest_first_until_a_listener_consumes_it(string consumesAbc, string expected)
    {
        foreach (var (name, consumes) in new[] { "a", "b", "c" }.Zip(consumesAbc))
        {
            _service.AddListener(new Listener(name, consumes == 't', _asked));
        }

        PressBack();

        Assert.Equal(expected, string.Join(",", _asked));
    }

    [Fact]
    public void Holding_the_key_does_nothing_until_it_is_released_and_one_release_is_one_press()
    {
        _service.AddListener(new Listener("a", true, _asked));
        // The key goes down on frame 1 and up on frame 5: four steps end while it is still held,
        // and the next four take in the release.
        InputScript.Play("frame 1 keydown Escape\nframe 5 keyup Escape");

        _host.Step(4);
        Assert.Empty(_asked);
        _host.Step(4);
        Assert.Equal(["a"], _asked);
    }

    [Fact]
    public void The_publishing_sdk_may_take_the_press_first()
    {
        var sdk = new Sdk(handles: true);
        _service.wexaCoreServices = sdk;
        _service.AddListener(new Listener("a", true, _asked));

        PressBack();
        Assert.Equal(1, sdk.asked);
        Assert.Empty(_asked);

        // An SDK that declines lets the same press go on to the listeners.
        _service.wexaCoreServices = new Sdk(handles: false);
        PressBack();
        Assert.Equal(["a"], _asked);
    }

    [Fact]
    public void A_listener_whose_object_is_gone_is_dropped_and_the_next_older_one_is_asked()
    {
        _service.AddListener(new Listener("old", true, _asked));
        var gone = new SceneObject("gone").AddComponent<CountingBackListener>();
        _service.AddListener(gone);
        // The listener's unsubscribe does nothing, so destroying the object does not take its
        // entry out; the service itself has to notice and drop it.
        EngineObject.DestroyNow(gone.SceneObject);

        PressBack();

        Assert.Equal(["old"], _asked);
        Assert.Single(_service.Listeners);
    }

    [Fact]
    public void A_listener_added_twice_is_there_twice_and_removing_takes_one_away()
    {
        // It declines the press, so an entry left over by mistake would be asked as well and give
        // two names.
        var listener = new Listener("a", false, _asked);
        _service.AddListener(listener);
        _service.AddListener(listener);
        _service.RemoveListener(listener);

        PressBack();

        Assert.Equal(["a"], _asked);
    }

    [Fact]
    public void A_listener_may_remove_others_while_it_handles_the_press()
    {
        var first = new Listener("first", true, _asked);
        var second = new Listener("second", false, _asked);
        var remover = new RemovingListener(_service, [first, second], _asked);
        _service.AddListener(first);
        _service.AddListener(second);
        _service.AddListener(remover);

        PressBack();

        Assert.Equal(["remover"], _asked);
    }

    /// <summary>
    /// Removes the others and itself in the middle of a press and then declines, so the service has
    /// to carry on with a list that has just been emptied. The listener named first, which would
    /// consume the press, must no longer be asked.
    /// </summary>
    private sealed class RemovingListener(BackButtonService service, IBackButtonListener[] others, List<string> asked) : IBackButtonListener
    {
        public void SubscribeToBackButtonEvent()
        {
        }

        public void UnSubscribeFromBackButtonEvent()
        {
        }

        public bool HandleBackButtonPress()
        {
            asked.Add("remover");
            foreach (var other in others)
            {
                service.RemoveListener(other);
            }

            service.RemoveListener(this);
            return false;
        }
    }
}
