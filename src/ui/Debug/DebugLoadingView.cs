/*
 * Collects log lines from static calls and shows them on a paged, filterable screen. SetText and
 * its variants find the view through s_instance and append to the live page, which marks the text
 * as stale; the Refresh routine later copies the shown page into _visibleData, and UpdateTextUI
 * puts that into the text field. A filter takes over _visibleData until it is emptied, and paging
 * picks another page from _debugDataList. HandleCreated has to run first, since it sets the
 * instance and makes the first page; text sent earlier is dropped.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Mirlix.Foundation.Text;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Debug;

/// <summary>
/// A log screen for loading and start-up problems that stays across scene loads. Code anywhere appends lines in
/// white, yellow (warnings) or red (errors) through the static operations; each line is stamped with the seconds
/// since the log was last reset. Lines are kept in pages of a little over a hundred lines, at most eight pages, the
/// oldest dropped first; a tester pages back and forth, filters the lines by a text and can reload the start or
/// splash scene. The shown text is rebuilt at most every half second.
/// </summary>
public class DebugLoadingView : Component
{
    public const int MAX_PAGES = 8;

    public const string InitScene = "Init";

    public const string SplashScene = "SplashScreen";

    /// <summary>
    /// The highlight in UpdateFilter writes this same colour out as #FFEB04 (255, 235 and 4 in
    /// hex), so change both together.
    /// </summary>
    public static readonly Color WarningColor = Color.FromBytes(255, 235, 4);

    public static readonly Color ErrorColor = Color.FromBytes(255, 0, 0);

    private static DebugLoadingView? s_instance;

    /// <summary>
    /// Registers a callback that forgets the view, because a static field would otherwise go on
    /// holding it.
    /// </summary>
    static DebugLoadingView() => EngineStatics.Register(() => s_instance = null);

    public Text? text;
    public Text? currentPageText;
    public SceneObject? debugPanel;
    public SceneObject? button;
    public ScrollRect? scrollRect;
    public SceneObject? pageLeft;
    public SceneObject? pageRight;
    public Text? extraInfoText;

    /// <summary>Extra info is accepted only while set.</summary>
    public bool _debugActive;

    /// <summary>
    /// A page rolls over once its count exceeds this, so 100 gives 101 entries a page and at most
    /// 808 over eight pages.
    /// </summary>
    public int maxLines = 100;

    private string extraInfo = "";
    private DateTime _firstExtraInfoDate;
    private DateTime _firstLogDate;
    private bool _refreshText;
    /// <summary>
    /// Oldest page first. Once HandleCreated has run, the last entry is the same builder as
    /// _debugData, so lines appended there show up in the list too.
    /// </summary>
    private readonly List<StringBuilder> _debugDataList = new();
    /// <summary>
    /// Counts the entries appended to the live page, not line breaks: a stack trace of ten rows
    /// adds one.
    /// </summary>
    private int _lineCount;
    private StringBuilder _debugData = new();
    private int _currentPage = -1;
    private bool _isFiltering;
    private bool _isPaging;
    private string[]? _filteredArr;
    private string _visibleData = "";

    /// <summary>The view made last; the static operations write to it.</summary>
    public static DebugLoadingView? Instance => s_instance;

    /// <summary>Keeps the vertical scrollbar at the top on every refresh.</summary>
    public bool ScrollLockActive { get; set; }

    /// <summary>Filtering highlights the matching lines instead of hiding the others.</summary>
    public bool ColorFilter { get; set; }

    public int PageCount => _debugDataList.Count;

    public int CurrentPage => _currentPage;

    public bool IsPaging => _isPaging;

    /// <summary>What the log text shows (without the prefix).</summary>
    public string VisibleData => _visibleData;

    /// <summary>The page being written.</summary>
    public string LivePage => _debugData.ToString();

    public static void SetText(string text) => SetText(text, Color.White);

    public static void SetText(string text, Color colour)
    {
        // The reference can outlive the view it points to, so being alive is tested as well;
        // without a live view the text is dropped.
        if (s_instance is not { IsAlive: true } view || string.IsNullOrEmpty(text))
        {
            return;
        }

        if (view._lineCount > view.maxLines)
        {
            view.AddStringBuilder();
        }

        view.AppendLine(text, colour);
    }

    public static void SetWarning(string text) => SetText(text, WarningColor);

    public static void SetError(string text) => SetText(text, ErrorColor);

    /// <summary>
    /// Restarts the info's own clock, from which Refresh appends the elapsed seconds: "Maps" reads
    /// "Maps 2.50" after two and a half seconds. An empty text stops the counting.
    /// </summary>
    public static void SetExtraLoadingInfo(string text)
    {
        if (s_instance is not { IsAlive: true } view || view.extraInfoText is null || !view._debugActive)
        {
            return;
        }

        view.extraInfo = text;
        view.extraInfoText.Value = text;
        view._firstExtraInfoDate = Time.Now;
    }

    /// <summary>Shows warnings, errors and exceptions of a log message; other kinds are ignored.</summary>
    public static void HandleLog(string message, string stackTrace, LogLevel type)
    {
        switch (type)
        {
            case LogLevel.Warning:
                SetWarning(message);
                break;
            case LogLevel.Error:
                // Cuts what precedes the marker but keeps the marker: "net:Error:timeout" becomes
                // ":Error:timeout". Without a marker IndexOf gives -1 and the whole message is
                // used.
                var at = message.IndexOf(":Error:", StringComparison.Ordinal);
                SetError((at >= 0 ? message[at..] : message) + ": " + stackTrace);
                break;
            case LogLevel.Exception:
                SetError(message + ": " + stackTrace);
                break;
        }
    }

    protected override void HandleCreated()
    {
        KeepAcrossLoads(SceneObject);
        s_instance = this;
        ResetDebug();
    }

    protected override void HandleFirstFrame() => StartRoutine(Refresh(), "refresh");

    public void ToggleLogPanel()
    {
        if (debugPanel is null)
        {
            return;
        }

        var show = !debugPanel.ActiveInHierarchy;
        debugPanel.SetActive(show);
        button?.SetActive(true);
        // UpdateTextUI skips a hidden panel, so text gathered in the meantime has to be written
        // when the panel opens.
        if (show)
        {
            UpdateTextUI();
        }
    }

    public void PageLeft()
    {
        // The first step back leaves the live page: with three pages the index goes from 2 to 1
        // and the label reads 2/3. Later steps go down by one and stop at index 0.
        if (!_isPaging && _debugDataList.Count >= 2)
        {
            _isPaging = true;
            SetCurrentPage(_debugDataList.Count - 2);
            _refreshText = true;
        }
        else if (_currentPage > 0)
        {
            SetCurrentPage(_currentPage - 1);
            _refreshText = true;
        }
    }

    public void PageRight()
    {
        if (!_isPaging || _currentPage >= _debugDataList.Count - 1)
        {
            return;
        }

        SetCurrentPage(_currentPage + 1);
        // The last page is the live one, so paging ends there and the view follows new pages
        // again.
        if (_currentPage == _debugDataList.Count - 1)
        {
            _isPaging = false;
        }

        _refreshText = true;
    }

    public void UpdateFilter(string filter)
    {
        // Refresh may have used up the stale mark while the filter was on, so the full page is
        // rebuilt here at once.
        if (string.IsNullOrEmpty(filter))
        {
            _filteredArr = null;
            _isFiltering = false;
            _visibleData = CurrentDebugData().ToString();
            UpdateTextUI();
            return;
        }

        _isFiltering = true;
        // The lines are split from the page being written at the first filter text and reused for
        // later ones, so lines logged since then are not searched until the filter has been
        // emptied and set again.
        _filteredArr ??= Lines(_debugData.ToString());
        var visible = new StringBuilder();
        for (var i = 0; i < _filteredArr.Length; i++)
        {
            var match = IsLineInFilter(i, filter);
            if (ColorFilter)
            {
                visible.Append(match ? "<color=#FFEB04>" + _filteredArr[i] + "</color>" : _filteredArr[i]).Append('\n');
            }
            else if (match)
            {
                visible.Append(_filteredArr[i]).Append('\n');
            }
        }

        _visibleData = visible.ToString();
        UpdateTextUI();
        if (!ColorFilter)
        {
            SetVertical(1f);
        }

        SetHorizontal(0f);
    }

    public void LoadInitScene()
    {
        // Resetting before the load gives the lines logged during it a fresh page and times
        // counted from here.
        ResetDebug();
        LoadScene(InitScene);
    }

    public void LoadSplashScene()
    {
        ResetDebug();
        LoadScene(SplashScene);
    }

    public void SetLoading() => ResetDebug();

    /// <summary>The prefix of the shown text; empty.</summary>
    public virtual string GetDefaultParams() => "";

    /// <summary>The page shown: the paged one while paging, else the live one.</summary>
    public StringBuilder CurrentDebugData() =>
        _isPaging && _currentPage >= 0 && _currentPage < _debugDataList.Count ? _debugDataList[_currentPage] : _debugData;

    /// <summary>
    /// Ignores case and searches the stored line with its time stamp and colour tag, so "3.50" can
    /// find a line by its time and "color" also finds tagged lines. An index out of range gives
    /// false.
    /// </summary>
    public bool IsLineInFilter(int lineIndex, string filter) =>
        _filteredArr is not null && lineIndex >= 0 && lineIndex < _filteredArr.Length &&
        _filteredArr[lineIndex].ToLowerInvariant().Contains(filter.ToLowerInvariant(), StringComparison.Ordinal);

    public void UpdateTextUI()
    {
        if (text is not null && debugPanel is { ActiveInHierarchy: true })
        {
            text.Value = GetDefaultParams() + _visibleData;
        }
    }

    private void ResetDebug()
    {
        _firstLogDate = Time.Now;
        _refreshText = true;
        // Adds a page and leaves the earlier ones in the list. The paging controls are hidden
        // after this call, not before, because it shows them whenever there is more than one page.
        AddStringBuilder();
        pageLeft?.SetActive(false);
        pageRight?.SetActive(false);
        currentPageText?.SceneObject.SetActive(false);
    }

    private void AddStringBuilder()
    {
        _debugData = new StringBuilder();
        _debugDataList.Add(_debugData);
        if (_debugDataList.Count > MAX_PAGES)
        {
            _debugDataList.RemoveAt(0);

            // The page shown while paging keeps its place.
            if (_isPaging)
            {
                // Removing the oldest page moves the others down by one, so the page at index 3 is
                // now at 2. A tester at index 0 stays there and gets the next oldest page.
                _currentPage = System.Math.Max(0, _currentPage - 1);
            }
        }

        _lineCount = 0;
        SetVertical(0f);
        // Outside paging the view moves on to the new page; a tester reading an older one is left
        // there.
        if (!_isPaging)
        {
            SetCurrentPage(_debugDataList.Count - 1);
        }

        if (_debugDataList.Count > 1)
        {
            pageLeft?.SetActive(true);
            pageRight?.SetActive(true);
            currentPageText?.SceneObject.SetActive(true);
        }
    }

    private void SetCurrentPage(int index)
    {
        _currentPage = index;
        if (currentPageText is not null)
        {
            currentPageText.Value = (index + 1).ToString(CultureInfo.InvariantCulture) + "/" +
                                    _debugDataList.Count.ToString(CultureInfo.InvariantCulture);
        }

        SetVertical(1f);
    }

    /// <summary>
    /// Writes an entry as seconds, colon and text: "Ready" after 3.5 seconds becomes "3.50:Ready".
    /// Colours other than white wrap the text but not the time in a tag. Page size is not checked
    /// here; SetText does that first.
    /// </summary>
    private void AppendLine(string line, Color colour)
    {
        var seconds = (Time.Now - _firstLogDate).TotalSeconds;
        _debugData.Append(string.Format(CultureInfo.InvariantCulture, "{0:0.00}", seconds)).Append(':');
        if (colour != Color.White)
        {
            _debugData.Append("<color=#").Append(ColorUtils.ColorToHex(colour.ToColor32(), false)).Append('>')
                .Append(line).Append("</color>");
        }
        else
        {
            _debugData.Append(line);
        }

        _debugData.Append('\n');
        _lineCount++;
        _refreshText = true;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            if (_refreshText)
            {
                // Cleared while filtering too, but then nothing is rebuilt, so the filter's result
                // stays on screen.
                _refreshText = false;
                if (!_isFiltering)
                {
                    _visibleData = CurrentDebugData().ToString();
                    UpdateTextUI();
                    if (ScrollLockActive)
                    {
                        SetVertical(1f);
                    }

                    SetHorizontal(0f);
                }
            }

            if (extraInfoText is not null && !string.IsNullOrEmpty(extraInfo))
            {
                extraInfoText.Value = extraInfo + string.Format(CultureInfo.InvariantCulture, " {0:0.00}",
                    (Time.Now - _firstExtraInfoDate).TotalSeconds);
            }

            yield return new WaitRealSeconds(0.5f);
        }
    }

    /// <summary>
    /// 1 is the top and 0 the bottom. The scrollbar is moved if there is one, else the rect itself;
    /// without a rect nothing happens.
    /// </summary>
    private void SetVertical(float value)
    {
        if (scrollRect?.VerticalScrollbar is { } bar)
        {
            bar.Value = value;
        }
        else if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = value;
        }
    }

    private void SetHorizontal(float value)
    {
        if (scrollRect?.HorizontalScrollbar is { } bar)
        {
            bar.Value = value;
        }
        else if (scrollRect is not null)
        {
            scrollRect.HorizontalNormalizedPosition = value;
        }
    }

    private static string[] Lines(string page)
    {
        // Entries end in a line break, so the split leaves an empty last element: two entries give
        // three parts, of which two are kept. An empty page gives no lines.
        var lines = page.Split('\n');
        return lines.Length > 0 && lines[^1].Length == 0 ? lines[..^1] : lines;
    }

    private static void LoadScene(string name)
    {
        // For an unknown name the current scene stays, though the callers have already reset the
        // log by then.
        if (!EngineScenes.IsRegistered(name))
        {
            EngineLog.Warning("DebugLoadingView: there is no scene " + name + " to load");
            return;
        }

        EngineScenes.Load(name);
    }
}
