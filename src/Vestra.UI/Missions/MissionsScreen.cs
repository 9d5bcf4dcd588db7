using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Missions;

/// <summary>
/// Every mission of the game in two groups: accepted missions (<see cref="_startedParent"/>) and waiting
/// offers (<see cref="_waitedParent"/>), one <see cref="MissionListView"/> per mission, newest first. The
/// rows follow the missions manager's add, update and remove events; each day turn refreshes their days
/// and the missions mark on the tab.
/// </summary>
public class MissionsScreen : ScreenController
{
    private readonly UiContext Ctx;

    private readonly ScrollView _list;
    private readonly Label _startedCaption;
    private readonly Label _waitedCaption;

    /// <summary>Rows of accepted missions.</summary>
    public readonly VerticalLayout StartedParent;
    /// <summary>Rows of waiting offers.</summary>
    public readonly VerticalLayout WaitedParent;
    /// <summary>Shown while no mission is accepted.</summary>
    public readonly Label NoStartedMissionsNotify;
    /// <summary>Shown while no offer waits.</summary>
    public readonly Label NoWaitedMissionsNotify;
    /// <summary>Every row, sorted by the missions' turn (newest first).</summary>
    public List<MissionListView> Views = new();

    /// <summary>Makes a row; the screen's design sets it.</summary>
    public Func<MissionListView> rowTemplate;

    private TradingGame? _game;
    private IDisposable? _day;
    private MissionsManager? _missions;
    private IDisposable? _language;

    public MissionsScreen(UiContext ctx) : base("MissionsScreen")
    {

        Ctx = ctx;
        rowTemplate = () => new MissionListView(Ctx);
        Header = Add(new SimpleHeader(Ctx, "tabMissions", new[] { "infoMissionsTitle", "infoMissionsText" }));
        _list = Add(new ScrollView(name: "MissionList"));
        _list.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
        var content = _list.Content;
        if (content is VerticalLayout layout)
        {
            layout.Spacing = 16;
            layout.Padding = new Insets(28, 8, 28, 40);
        }
        _startedCaption = AddCaption(content, "StartedCaption");
        StartedParent = content.Add(new VerticalLayout("Started") { FitHeight = true, Spacing = 16 });
        NoStartedMissionsNotify = AddEmptyNote(content, "NoStartedMissions");
        _waitedCaption = AddCaption(content, "WaitedCaption");
        WaitedParent = content.Add(new VerticalLayout("Waited") { FitHeight = true, Spacing = 16 });
        NoWaitedMissionsNotify = AddEmptyNote(content, "NoWaitedMissions");
        _list.Add(new ScrollAutoScroller());
    }

    public SimpleHeader Header { get; }

    public ScrollView List => _list;

    public override void Initialize()
    {
        _game = Ctx.Game;
        _missions = _game.missionsManager;
        Views = new List<MissionListView>();
        _missions.AddMissionEvent += AddListView;
        _missions.RemoveMissionEvent += RemoveListView;
        _missions.UpdateMissionEvent += UpdateListView;
        _day?.Dispose();
        _day = _game.Day.Watch(_ => UpdateViewsData());
        StartedParent.DestroyChildren();
        WaitedParent.DestroyChildren();
        UpdateLabels();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
        UpdateList();
        // A restored game shows its mark from the start: a mission waiting to be closed blocks the very turn
        // that would otherwise set it.
        ToggleButton?.SetState(_missions.GetAlertMarkState());
    }

    /// <summary>A row for a new mission (or a saved one announced at start).</summary>
    public void AddListView(MissionData mission)
    {
        var view = WaitedParent.Add(rowTemplate());
        view.SetData(mission);
        Views.Add(view);
        if (mission.GetState() != MissionState.WAIT) StartedParent.Add(view);
        UpdateList();
    }

    /// <summary>Moves an accepted mission's row to the accepted group.</summary>
    public void UpdateListView(MissionData mission)
    {
        var view = Views.Find(v => v.Mission == mission);
        if (view is null) return;
        if (mission.GetState() != MissionState.WAIT)
        {
            StartedParent.Add(view);
            view.UpdateData();
        }
        UpdateList();
    }

    /// <summary>Removes a closed mission's row at once.</summary>
    public void RemoveListView(MissionData mission)
    {
        var index = Views.FindLastIndex(v => v.Mission == mission);
        if (index < 0) return;
        var view = Views[index];
        Views.RemoveAt(index);
        view.Destroy();
        UpdateList();
    }

    /// <summary>Sorts the rows by turn (newest first), orders them in their groups, refreshes the empty notes.</summary>
    public void UpdateList()
    {
        // A stable sort, so missions of the same day keep the order they were announced in.
        var sorted = Views.OrderBy(v => v.Mission?.GetTurn() ?? 0).ToList();
        Views.Clear();
        Views.AddRange(sorted);
        int started = 0, waited = 0;
        foreach (var view in Views)
        {
            // The sorted order, counted within each group.
            view.SetSiblingIndex(view.Parent == StartedParent ? started++ : waited++);
        }
        NoStartedMissionsNotify.Visible = StartedParent.Children.Count == 0;
        NoWaitedMissionsNotify.Visible = WaitedParent.Children.Count == 0;
    }

    /// <summary>The day turn: every row's days, then the missions mark on the tab.</summary>
    public void UpdateViewsData()
    {
        foreach (var view in Views) view.UpdateData();
        if (_missions is not null) ToggleButton?.SetState(_missions.GetAlertMarkState());
        NoWaitedMissionsNotify.Text = NoOffersText();
    }

    /// <summary>Before missions begin the empty offers list says when they will; afterwards, that offers come from time to time.</summary>
    private string NoOffersText() =>
        Ctx.Translate(Ctx.Game.GetDay() > MissionsManager.FirstMissionDay ? "missionsNoWaitedLater" : "missionsNoWaited");

    public void UpdateLabels()
    {
        _startedCaption.Text = Ctx.Translate("missionsStarted");
        _waitedCaption.Text = Ctx.Translate("missionsWaiting");
        NoStartedMissionsNotify.Text = Ctx.Translate("missionsNoStarted");
        NoWaitedMissionsNotify.Text = NoOffersText();
    }

    protected override void OnDestroyed()
    {
        _language?.Dispose();
        if (_missions is not null)
        {
            _missions.AddMissionEvent -= AddListView;
            _missions.RemoveMissionEvent -= RemoveListView;
            _missions.UpdateMissionEvent -= UpdateListView;
        }
        _day?.Dispose();
        base.OnDestroyed();
    }

    private static Label AddCaption(Node parent, string name)
    {
        var caption = parent.Add(new Label("", name) { FontSize = 32, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, Truncate = true });
        caption.Height = 72;
        return caption;
    }

    private static Label AddEmptyNote(Node parent, string name)
    {
        var note = parent.Add(new Label("", name) { FontSize = 34, Align = TextAlign.Center, Wrap = true, Color = Theme.Default.TextMuted });
        note.Height = 120;
        return note;
    }
}
