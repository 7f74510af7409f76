/*
 * Builds the statistics page as a hidden layer and gives it a StatsBoard, which holds the record,
 * the page and the words. The constructor makes the switch row first, then three hidden views, and
 * the builders store the texts and plots that change on the board as they go. Labels that stay
 * fixed are bound to the scene's language instead and are not kept. The builders read Page and
 * Board from this object, so both must be set before any of them runs.
 */
using System.Numerics;
using Twirlix.Game.Presentation.Stats;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Scene.Panels;

/// <summary>
/// The shop's statistics page: three views switched at its top (the overview of totals, bests and this session
/// against the last; the two charts; the last 20 runs with their average), filled by a <see cref="StatsBoard"/>.
/// </summary>
public sealed class StatsPage
{
    private const float Width = 480f;
    private readonly Ui _ui;

    public StatsPage(Ui ui, GameObject shop, PlayRecord record)
    {
        _ui = ui;
        Page = ui.CreateHiddenLayer("StatsPage", shop);
        Board = Page.GameObject.AddComponent<StatsBoard>();
        (Board.Record, Board.Page, Board.Words) = (record, Page, ui.Words);

        // Left of the close control, which sits in the panel's top corner.
        var switches = ui.CreatePanel("Views", Page.GameObject, At.Centre(-45f, 318f), new Vector2(380f, 50f));
        // The stack places the buttons, and their widths fill the row exactly: 110 + 110 + 140
        // plus two gaps of 10 make 380. Changing a width or adding a view means resizing the row.
        StackPanel.Horizontal(switches, spacing: 10f);
        // The handler is bound to this Board instance, so the board has to be created before the
        // switches.
        OverviewButton = Switch(switches, "OverviewButton", TextId.StatsOverview, 110f, Board.ShowOverview);
        ChartsButton = Switch(switches, "ChartsButton", TextId.StatsCharts, 110f, Board.ShowCharts);
        RecentButton = Switch(switches, "RecentButton", TextId.StatsRecent, 140f, Board.ShowRecent);

        // Each builder returns a group that starts hidden and the board receives all three, so its
        // Show methods have the views to work with.
        Board.OverviewView = BuildOverview();
        Board.ChartsView = BuildCharts();
        Board.RecentView = BuildRecent();
    }

    public PanelGroup Page { get; }

    public StatsBoard Board { get; }

    public Button OverviewButton { get; }

    public Button ChartsButton { get; }

    public Button RecentButton { get; }

    /// <summary>
    /// At.InStack leaves the position to the row's stack, so the order of the calls is the order on
    /// screen. The label is 8 narrower than the face, which keeps it off the edges.
    /// </summary>
    private Button Switch(GameObject row, string name, TextId label, float width, Action onClick)
    {
        var button = _ui.CreateButton(name, row, At.InStack, new Vector2(width, 46f), ArtColors.Accent, ArtColors.AccentDark, onClick);
        _ui.CreateText("Label", button.GameObject, At.Centre(0f, 2f), new Vector2(width - 8f, 36f), 24f, label);
        return button;
    }

    /// <summary>
    /// Returns the box itself, so callers place their contents from the box's centre, not the
    /// page's. Heights and positions are chosen together: Totals spans 85 to 275 and Bests -20 to
    /// 80, leaving a gap of 5.
    /// </summary>
    private GameObject Box(GameObject parent, string name, float y, float height, TextId title)
    {
        var box = _ui.CreateImage(name, parent, At.Centre(0f, y), new Vector2(Width, height), _ui.Art.Panel(Width, height, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
        _ui.CreateText("Title", box, At.Top(0f, -20f), new Vector2(Width - 40f, 28f), 22f, title, ArtColors.Gold);
        return box;
    }

    /// <summary>
    /// A block of several rows held in one text. With a label it follows the scene's language; with
    /// null it starts empty for the board to fill. Labels and values line up row by row only while
    /// both blocks share y, line count, size and spacing.
    /// </summary>
    private Text Lines(GameObject parent, string name, float x, float y, float width, int lines, TextId? label, Color color, TextAlign align, float size = 22f)
    {
        // The height allows for the same 1.45 spacing set below: 4 lines at size 22 need 127.6,
        // and 5 need 159.5.
        var text = _ui.CreateText(name, parent, At.Centre(x, y), new Vector2(width, lines * size * 1.45f), size, "", color, align);
        text.LineSpacing = 1.45f;
        return label is { } id ? _ui.Words.Label(text, id) : text;
    }

    private PanelGroup BuildOverview()
    {
        var view = _ui.CreateHiddenLayer("Overview", Page.GameObject);
        var totals = Box(view.GameObject, "Totals", 180f, 190f, TextId.StatsTotals);
        Lines(totals, "LeftLabels", -165f, -14f, 120f, 4, TextId.StatsTotalsLeft, ArtColors.TextSoft, TextAlign.Left);
        Board.TotalsLeft = Lines(totals, "LeftValues", -50f, -14f, 120f, 4, null, ArtColors.TextMain, TextAlign.Right);
        Lines(totals, "RightLabels", 75f, -14f, 120f, 4, TextId.StatsTotalsRight, ArtColors.TextSoft, TextAlign.Left);
        Board.TotalsRight = Lines(totals, "RightValues", 175f, -14f, 100f, 4, null, ArtColors.TextMain, TextAlign.Right);

        var bests = Box(view.GameObject, "Bests", 30f, 100f, TextId.StatsBests);
        (Board.BestSpins, Board.BestPay, Board.PeakSpeed) = (Best(bests, -150f, TextId.StatsBestSpins), Best(bests, 0f, TextId.StatsBestPay), Best(bests, 150f, TextId.StatsPeakSpeed));

        var session = Box(view.GameObject, "Session", -145f, 230f, TextId.StatsSession);
        _ui.CreateText("ThisTitle", session, At.Centre(30f, 72f), new Vector2(130f, 26f), 20f, TextId.StatsThisSession, ArtColors.TextSoft, TextAlign.Right);
        _ui.CreateText("LastTitle", session, At.Centre(165f, 72f), new Vector2(130f, 26f), 20f, TextId.StatsLastSession, ArtColors.TextSoft, TextAlign.Right);
        Lines(session, "Rows", -150f, -28f, 150f, 5, TextId.StatsSessionRows, ArtColors.TextSoft, TextAlign.Left);
        Board.ThisSession = Lines(session, "This", 30f, -28f, 130f, 5, null, ArtColors.TextMain, TextAlign.Right);
        Board.LastSession = Lines(session, "Last", 165f, -28f, 130f, 5, null, ArtColors.TextMain, TextAlign.Right);

        // Starts empty and hangs from the view rather than a box, under the session box, whose
        // lower edge is at -260.
        Board.Note = _ui.CreateText("Note", view.GameObject, At.Centre(0f, -296f), new Vector2(Width, 56f), 18f, "", ArtColors.Warm);
        return view;
    }

    /// <summary>
    /// Only the value is returned, since the label looks after itself; "0" shows until the board
    /// writes a figure. Values are 150 wide and the callers step x by 150, so the three columns
    /// touch without overlapping.
    /// </summary>
    private Text Best(GameObject box, float x, TextId label)
    {
        _ui.CreateText("Label", box, At.Centre(x, 2f), new Vector2(140f, 24f), 19f, label, ArtColors.TextSoft);
        return _ui.CreateText("Value", box, At.Centre(x, -28f), new Vector2(150f, 32f), 28f, "0", ArtColors.TextMain);
    }

    private PanelGroup BuildCharts()
    {
        var view = _ui.CreateHiddenLayer("Charts", Page.GameObject);
        var coins = Box(view.GameObject, "CoinsChartBox", 160f, 260f, TextId.StatsCoinsPerMinute);
        Board.CoinsChart = Plot(coins, "CoinsChart", ArtColors.Gold, ArtColors.Gold.WithAlpha(0.35f));
        // The plot is centred at -8 and 175 high, so it runs from 79.5 down to -95.5. The axis
        // labels at 80 and -95 therefore sit level with its top and bottom edges, and must move
        // with it. The top label is kept for the board to write, while the lower one is a constant
        // "0".
        Board.CoinsTop = AxisLabel(coins, "Top", -205f, 80f, TextAlign.Right);
        AxisLabel(coins, "Zero", -205f, -95f, TextAlign.Right).Value = "0";
        Board.CoinsEnd = _ui.CreateText("End", coins, At.Centre(20f, -114f), new Vector2(400f, 22f), 17f, "", ArtColors.TextSoft, TextAlign.Right);

        var spins = Box(view.GameObject, "SpinsChartBox", -125f, 260f, TextId.StatsSpinsPerRun);
        Board.SpinsChart = Plot(spins, "SpinsChart", ArtColors.Accent, ArtColors.AccentDark);
        Board.SpinsTop = AxisLabel(spins, "Top", -205f, 80f, TextAlign.Right);
        AxisLabel(spins, "Zero", -205f, -95f, TextAlign.Right).Value = "0";
        Board.ChartsEmpty = _ui.CreateText("Empty", view.GameObject, At.Centre(0f, 20f), new Vector2(Width, 30f), 22f, "", ArtColors.TextSoft);
        return view;
    }

    private PlotMesh Plot(GameObject box, string name, Color line, Color fill)
    {
        var plot = _ui.CreatePanel(name, box, At.Centre(20f, -8f), new Vector2(400f, 175f)).AddComponent<PlotMesh>();
        plot.RaycastTarget = false;
        (plot.LineColor, plot.FillColor, plot.GridColor) = (line, fill, ArtColors.TextSoft.WithAlpha(0.18f));
        return plot;
    }

    private Text AxisLabel(GameObject box, string name, float x, float y, TextAlign align) =>
        _ui.CreateText(name, box, At.Centre(x, y), new Vector2(56f, 20f), 16f, "", ArtColors.TextSoft, align);

    /// <summary>
    /// The table is four tall texts side by side, one per column, with a line for each run. A row
    /// reads straight across only because all columns share font size, spacing and top edge.
    /// </summary>
    private PanelGroup BuildRecent()
    {
        var view = _ui.CreateHiddenLayer("Recent", Page.GameObject);
        var box = _ui.CreateImage("Table", view.GameObject, At.Centre(0f, -12f), new Vector2(Width, 600f), _ui.Art.Panel(Width, 600f, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
        // Positions and headings are matched by index, as are the board's two arrays, so a new
        // column means extending all four and the loop bound.
        float[] xs = [-170f, -55f, 65f, 180f];
        TextId[] heads = [TextId.StatsRunColumn, TextId.StatsSpinsColumn, TextId.StatsPayColumn, TextId.StatsLengthColumn];
        Board.Columns = new Text[4];
        Board.Averages = new Text[4];
        const float size = 19f;
        for (int c = 0; c < 4; c++)
        {
            _ui.CreateText("Head", box, At.Centre(xs[c], 275f), new Vector2(110f, 26f), 20f, heads[c], ArtColors.Gold);
            // Room for every row the table can hold: 20 runs at size 19 and spacing 1.3 take 494,
            // from 259 down to -235, which clears the headings above and the rule at -250.
            var column = _ui.CreateText("Column", box, At.Centre(xs[c], 12f), new Vector2(115f, StatsBoard.TableRuns * size * 1.3f), size, "", ArtColors.TextMain);
            column.LineSpacing = 1.3f;
            // Keeps the first run directly under its heading when there are fewer runs than the
            // table holds.
            column.VerticalAlignment = TextVerticalAlign.Top;
            Board.Columns[c] = column;
            Board.Averages[c] = _ui.CreateText("Average", box, At.Centre(xs[c], -272f), new Vector2(115f, 26f), 21f, "", ArtColors.Gold);
        }

        _ui.CreateImage("Rule", box, At.Centre(0f, -250f), new Vector2(Width - 40f, 2f), null, ArtColors.PanelBorder);
        return view;
    }
}
