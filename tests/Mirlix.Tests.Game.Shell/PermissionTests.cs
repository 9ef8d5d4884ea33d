/*
 * Checks how GamePluginManager answers a permission request on the desktop and on Android, with a
 * scripted Bridge in place of the platform's permission calls. OnAndroid switches the platform
 * name and installs the bridge, Ask starts the request routine, and Host.Step moves it through its
 * waits. Bridge.Reply or an alert button signal then supplies the player's decision. What the
 * routine reports is collected in _answers, so a test can see both the answer and whether it has
 * come yet.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class PermissionTests : ShellFixture
{
    /// <summary>
    /// A test sets Granted and Rationale before Ask to choose the branch the routine takes;
    /// Requests then shows whether the system dialog would have been raised, and for which
    /// permission.
    /// </summary>
    private sealed class Bridge : IPermissionBridge
    {
        public bool Granted;
        public bool Rationale;
        public bool Answer = true;
        public readonly List<string> Requests = new();
        /// <summary>
        /// Stays at -1 until a request is made with Flag set, so 0 or more is a flag value really
        /// read from the record.
        /// </summary>
        public int FlagAtRequest = -1;
        public Func<int>? Flag;

        public event Action<IReadOnlyList<string>, IReadOnlyList<bool>>? OnRequestPermissionsResultEvent;

        public bool CheckSelfPermission(string permission) => Granted;

        public bool ShouldShowRequestPermissionRationale(string permission) => Rationale;

        public void RequestPermissions(IReadOnlyList<string> permissions)
        {
            Requests.AddRange(permissions);
            // Reading the record inside the call proves order: a bit written only after the dialog
            // was requested would not show up here.
            FlagAtRequest = Flag?.Invoke() ?? -1;
        }

        /// <summary>
        /// Sends one name with one matching grant. With no subscriber the reply is lost, so tests
        /// step some frames after Ask before they reply.
        /// </summary>
        public void Reply(string permission, bool grant) => OnRequestPermissionsResultEvent?.Invoke([permission], [grant]);
    }

    private readonly GamePluginManager _front;
    private readonly Bridge _bridge = new();
    private readonly List<bool> _answers = new();

    public PermissionTests() => _front = Framework.GetInstance<GamePluginManager>();

    private static GameRecordStateModel Record => Get<GameRecordStateModel>();

    private static GameUIAlertViewContentAdjuster? Alert => SceneObject.FindFirst<GameUIAlertViewContentAdjuster>();

    /// <summary>
    /// Has to run before Ask. Clearing the flag makes the record look as if no permission had been
    /// requested yet; a test that needs an earlier request sets its bit afterwards.
    /// </summary>
    private void OnAndroid()
    {
        AppPlatform.PlatformName = "Android";
        _bridge.Flag = () => Record.PermissionRequestFlag;
        _front.permissionBridge = _bridge;
        Record.PermissionRequestFlag = 0;
    }

    /// <summary>
    /// The callback appends to a list instead of setting a value, so a missing answer and a
    /// repeated one both fail the comparison.
    /// </summary>
    private void Ask(string permission) => _front.StartRoutine(_front.RequestPremission(permission, "why", _answers.Add));

    [Fact]
    public void On_the_desktop_a_permission_is_granted_at_once_without_an_alert_or_a_record_bit()
    {
        var flag = Record.PermissionRequestFlag;

        Ask(GamePluginManager.PERMISSION_CAMERA);

        // No frame is stepped after Ask, so the answer has to come during the routine's first run.
        Assert.Equal(new[] { true }, _answers);
        Assert.Null(Alert);
        Assert.Equal(flag, Record.PermissionRequestFlag);
    }

    [Fact]
    public void An_unlisted_permission_is_refused_at_once_on_any_platform()
    {
        OnAndroid();

        Ask("android.permission.RECORD_AUDIO");

        // The bridge is installed here, so the empty request list shows that the name was turned
        // down before the platform was asked.
        Assert.Equal(new[] { false }, _answers);
        Assert.Empty(_bridge.Requests);
    }

    [Fact]
    public void On_android_a_granted_permission_answers_at_once_and_a_first_request_marks_the_record_before_the_dialog()
    {
        OnAndroid();
        _bridge.Granted = true;
        Ask(GamePluginManager.PERMISSION_CAMERA);
        _bridge.Granted = false;
        Ask(GamePluginManager.PERMISSION_WRITE_EXTERNAL_STORAGE);
        Host.Step(3);
        // One answer after three frames is the camera's; the storage request is still waiting for
        // its reply.
        var waiting = _answers.Count;
        _bridge.Reply(GamePluginManager.PERMISSION_WRITE_EXTERNAL_STORAGE, true);
        Host.Step(2);

        Assert.Equal(1, waiting);
        Assert.Equal(new[] { true, true }, _answers);
        Assert.Equal(new[] { GamePluginManager.PERMISSION_WRITE_EXTERNAL_STORAGE }, _bridge.Requests);
        // The flag started at 0 and the granted camera request left no bit, so 2 is the storage
        // bit alone, already set when the dialog was requested.
        Assert.Equal(2, _bridge.FlagAtRequest);
        Assert.Null(Alert);
    }

    [Fact]
    public void When_android_wants_a_rationale_a_one_button_alert_comes_first_and_then_the_request()
    {
        OnAndroid();
        _bridge.Rationale = true;

        Ask(GamePluginManager.PERMISSION_CAMERA);
        Host.Step(2);
        var alert = Alert!;
        // Read while the alert is up, because the button signal below moves the routine on to the
        // request.
        var texts = (alert.title!.Value, alert.message!.Value, alert.buttonOne!.Value);
        var secondShown = alert.buttonTwo!.SceneObject.Parent!.ActiveSelf;
        var firstX = alert.buttonOne.SceneObject.Parent!.GetComponent<RectTransform>()!.AnchoredPosition.X;
        Get<GameCommonNameButtonSignal>().Dispatch(GamePluginManager.AlertFirstButtonName);
        Host.Step(2);
        _bridge.Reply(GamePluginManager.PERMISSION_CAMERA, false);
        Host.Step(2);

        Assert.Equal((GameLocalization.Get("txt_prompt_title_info"), "why", GameLocalization.Get("txt_prompt_button_ok")), texts);
        Assert.False(secondShown);
        // A lone button is centred at 0, whereas a pair stands at -112 and 112.
        Assert.Equal(0f, firstX);
        Assert.Equal(new[] { GamePluginManager.PERMISSION_CAMERA }, _bridge.Requests);
        Assert.Equal(new[] { false }, _answers);
    }

    [Fact]
    public void Refused_for_good_the_shared_storage_bit_leads_to_the_settings_offer_whose_second_button_answers_no()
    {
        OnAndroid();
        // The bit says storage was requested before. With neither a grant nor a rationale from the
        // bridge, the routine takes this as a lasting refusal. The bit is the one a write request
        // sets, yet the read permission is asked for below.
        Record.PermissionRequestFlag = 2;

        Ask(GamePluginManager.PERMISSION_READ_EXTERNAL_STORAGE);
        Host.Step(2);
        var alert = Alert!;
        var buttons = (alert.buttonOne!.Value, alert.buttonTwo!.Value);
        var xs = (alert.buttonOne.SceneObject.Parent!.GetComponent<RectTransform>()!.AnchoredPosition.X,
            alert.buttonTwo.SceneObject.Parent!.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Get<GameCommonNameButtonSignal>().Dispatch("ShowAlertViewTwo");
        Host.Step(2);

        Assert.Equal((GameLocalization.Get("txt_permission_open_settings"), GameLocalization.Get("txt_prompt_button_no")), buttons);
        Assert.Equal((-112f, 112f), xs);
        Assert.Equal(new[] { false }, _answers);
        Assert.Empty(_bridge.Requests);
    }

    [Fact]
    public void An_answer_that_does_not_name_the_permission_still_ends_the_wait_refused()
    {
        OnAndroid();

        Ask(GamePluginManager.PERMISSION_CAMERA);
        Host.Step(2);
        // The grant is true but belongs to another name, so a routine that only looked at the
        // first result would wrongly answer yes.
        _bridge.Reply("android.permission.SOMETHING_ELSE", true);
        Host.Step(2);

        Assert.Equal(new[] { false }, _answers);
        _ = Vector2.Zero;
    }
}
