/*
 * Builds promotion panels in a bare scene over a temporary asset folder and checks the game list
 * they share, the timed cycle, the store link and the handling of bad lists. Start writes the XML
 * list and the icons, registers a scene that builds the panels, loads it and runs one frame; the
 * tests then step time and read ShownName, the opened links and the warnings. The list is held by
 * TPK_CrossPromotion itself and not by a panel, so the first panel to read it decides for the
 * others. The last test uses the shipped assets instead.
 */
using System.Numerics;
using System.Text;
using Anvil;

namespace Game.Tests.Outreach;

/// <summary>The promotion panels: the shared list read once from the developer's XML list, the cycle, the link, and bad lists.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    private const string Scene = "PromoOnly";
    /// <summary>
    /// A new GUID for each test case keeps folders apart when runs overlap or an earlier one was
    /// left behind.
    /// </summary>
    private readonly string assets = Path.Combine(Path.GetTempPath(), "zarvek-promo-" + Guid.NewGuid().ToString("N"));
    private GameTestHost? game;
    private readonly List<TPK_CrossPromotion> panels = new();

    public void Dispose()
    {
        game?.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The values go into the XML as they are, so a caller must escape them itself, as the test
    /// with &amp;amp; does.
    /// </summary>
    private static string Game(string name, string bundle) =>
        $"<game><name>{name}</name><bundleid>{bundle}</bundleid><appid>1</appid></game>";

    private static string List(params string[] games) => "<?xml version=\"1.0\"?>\n<games>" + string.Concat(games) + "</games>";

    private static readonly string ThreeGames = List(Game("Alpha", "com.a"), Game("Beta", "com.b"), Game("Gamma", "com.c"));

    /// <summary>Writes the developer's list and an icon file per bundle id, and starts a scene with the panels asked for.</summary>
    private GameTestHost Start(string? list, params (Developers Developer, Promo Style, bool Enabled)[] panels)
    {
        var folder = Path.Combine(assets, "CrossPromotion", "Developers");
        Directory.CreateDirectory(folder);
        // A null list leaves the file out, which is how the missing-list case is made. Only
        // Velloran gets a file whichever developers the panels name.
        if (list is not null) File.WriteAllText(Path.Combine(folder, "Velloran.xml"), list);
        var icons = Path.Combine(assets, "CrossPromotion", "Icons", "Velloran");
        Directory.CreateDirectory(icons);
        // The icon files are empty; they only need to exist under the bundle id's name.
        foreach (var bundle in (string[])["com.a", "com.b", "com.c"]) File.WriteAllText(Path.Combine(icons, bundle + ".png"), "");

        game = new GameTestHost(assets);
        // The callback runs when the scene is loaded, so the panels belong to that scene and are
        // collected in the order they were asked for.
        game.Host.Register(Scene, _ =>
        {
            var canvas = UiKit.Canvas(game.Engine, "Canvas", 0).Transform;
            foreach (var (developer, style, enabled) in panels)
            {
                var promo = CrossPromotionPanel.Build(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, style, developer);
                // Set before the first step below, so a disabled panel is already marked when the
                // scene begins to run.
                promo.EnabePromotion = enabled;
                this.panels.Add(promo);
            }
        });
        game.Host.LoadScene(Scene);
        game.Host.Step();
        return game;
    }

    private List<TPK_CrossPromotion> Panels() => panels;

    private List<string> Warnings() => game!.Lines(LogLevel.Warning);

    [Fact]
    public void Three_games_every_five_seconds_from_the_first_second_round_and_round()
    {
        Start(ThreeGames, (Developers.Velloran, Promo.Banner, true));
        var panel = Panels()[0];
        var name = game!.Find("Name").GetComponent<TextLabel>()!;
        var icon = game.Find("BannerPanel").Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Null(panel.ShownName);

        // Just before and just after 1, 6, 11 and 16 s (the scene's first frame ran already).
        var seen = new List<string?>();
        // Start has already run one frame, so the clock does not begin at 0.
        float now = HeadlessHost.FrameSeconds;
        foreach (float at in (float[])[1f, 6f, 11f, 16f])
        {
            // Stops 0.1 s short of the change, and the next step goes 0.1 s past it. For the
            // second change: 6 - 0.1 - 1.1 = 4.8 s brings the clock from 1.1 to 5.9, then 0.2 s
            // brings it to 6.1.
            game.Host.StepSeconds(at - 0.1f - now);
            seen.Add(panel.ShownName);
            game.Host.StepSeconds(0.2f);
            seen.Add(panel.ShownName);
            now = at + 0.1f;
        }

        // Read in pairs, before and after each change. The last pair shows the cycle going from
        // Gamma back to Alpha.
        Assert.Equal([null, "Alpha", "Alpha", "Beta", "Beta", "Gamma", "Gamma", "Alpha"], seen);
        Assert.Equal("Alpha", name.Text);
        Assert.Equal("CrossPromotion/Icons/Velloran/com.a", icon.Sprite);
        Assert.True(game.Find("BannerPanel").ActiveSelf);
        Assert.False(game.Find("FramePanel").ActiveSelf);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Tapping_opens_the_listing_on_screen_with_the_package_id_escaped_and_nothing_before_the_first()
    {
        // The XML reader turns &amp; into a plain &, so the id is "com.odd&x=1 #y". In the link &,
        // =, the space and # become %26, %3D, %20 and %23; unescaped, they would end or split the
        // id.
        Start(List(Game("Odd", "com.odd&amp;x=1 #y")), (Developers.Velloran, Promo.Frame, true));

        game!.TapUi(game.Find("FramePanel"));
        // The first game appears after one second; until then a tap has nothing to open.
        Assert.Empty(game.Engine.App.OpenedUrls);

        game.Host.StepSeconds(1.1f);
        game.TapUi(game.Find("FramePanel"));

        Assert.Equal([TPK_CrossPromotion.DefaultStoreListing + "com.odd%26x%3D1%20%23y"], game.Engine.App.OpenedUrls);
        Assert.False(game.Find("BannerPanel").ActiveSelf);
    }

    [Fact]
    public void Later_panels_share_the_first_list_whatever_their_developer_and_a_disabled_one_hides()
    {
        Start(ThreeGames, (Developers.Velloran, Promo.Banner, true), (Developers.Tremmiq, Promo.Frame, true), (Developers.Quistro, Promo.Banner, false));
        // Just past the change at 6 s, so the second game is showing.
        game!.Host.StepSeconds(6.2f);

        var panels = Panels();
        Assert.Equal(3, TPK_CrossPromotion.PromoGames.Count);
        Assert.Equal("Beta", panels[0].ShownName);
        // No list was written for Tremmiq, yet its panel shows the same game at the same time and
        // no warning is logged: it uses the list the first panel read.
        Assert.Equal("Beta", panels[1].ShownName);
        Assert.Null(panels[2].ShownName);
        Assert.False(panels[2].SceneObject.ActiveSelf);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_bad_game_entry_is_left_out_with_one_warning_and_the_list_is_not_read_again()
    {
        // Three entries are unusable: one without a bundle id, one with an empty name, and bare
        // text where an element belongs.
        string list = List(
            Game("Alpha", "com.a"),
            "<game><name>No id</name><appid>2</appid></game>",
            "<game><name></name><bundleid>com.e</bundleid><appid>3</appid></game>",
            "stray text",
            Game("Gamma", "com.c"));
        Start(list, (Developers.Velloran, Promo.Banner, true), (Developers.Velloran, Promo.Banner, true));

        Assert.True(TPK_CrossPromotion.Initialized);
        Assert.Equal(["Alpha", "Gamma"], TPK_CrossPromotion.PromoGames.ConvertAll(g => g.Name));
        // Two panels are in the scene, so a second reading of the list would show up here as a
        // second warning.
        Assert.Single(Warnings(), w => w.Contains("3 game entries", StringComparison.Ordinal));
        game!.Host.StepSeconds(1.2f);
        Assert.Equal("Alpha", Panels()[1].ShownName);
    }

    /// <summary>
    /// Pairs a list with a part of the warning it must cause. The DOCTYPE and nesting rows hold a
    /// valid game as well, so they show that a failed reading keeps none of the list. The list with
    /// no entries is well formed and expects no warning.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "missing", "not found" },
        { "not xml", "could not be read" },
        { "<!DOCTYPE games [<!ENTITY x \"y\">]><games>" + Game("Alpha", "com.a") + "</games>", "could not be read" },
        { EntityBomb(), "could not be read" },
        { Nested(10_000), "could not be read" },
        { "<games/>", "" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_that_cannot_be_used_hides_the_panel_with_at_most_one_warning(string list, string warning)
    {
        // The word "missing" is a marker for no file at all, not list text.
        Start(list == "missing" ? null : list, (Developers.Velloran, Promo.Banner, true));
        game!.Host.StepSeconds(1.2f);

        // A failed reading still counts as done, so later panels do not try again.
        Assert.True(TPK_CrossPromotion.Initialized);
        Assert.Empty(TPK_CrossPromotion.PromoGames);
        Assert.False(game.Find("PromotionPanel").ActiveSelf);
        if (warning.Length == 0) Assert.Empty(Warnings());
        else Assert.Single(Warnings(), w => w.Contains(warning, StringComparison.Ordinal));
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_list_has_games_each_with_its_own_icon()
    {
        // Without a folder argument the host uses the shipped assets; Build is also called without
        // a developer, so its default list is read.
        game = new GameTestHost();
        game.Host.Register(Scene, _ => CrossPromotionPanel.Build(UiKit.Canvas(game.Engine, "Canvas", 0).Transform, Vector2.Zero, Vector2.Zero, Promo.Banner));
        game.Host.LoadScene(Scene);
        game.Host.Step();

        Assert.True(TPK_CrossPromotion.PromoGames.Count >= 3);
        Assert.All(TPK_CrossPromotion.PromoGames, g => Assert.True(g.Icon is not null && game.Engine.Assets.Exists(g.Icon, ".png"), g.Name));
        // Compared as joined text so that a failure prints the warnings themselves.
        Assert.Equal("", string.Join("\n", game.Lines(LogLevel.Warning)));
    }

    /// <summary>
    /// Nine entities, each repeating the one before it ten times: lol1 holds 10 copies of lol, lol2
    /// holds 100, and lol9 would expand to 10^9. The reader has to give up on it without expanding
    /// it.
    /// </summary>
    private static string EntityBomb()
    {
        var text = new StringBuilder("<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\">");
        for (int i = 1; i < 10; i++) text.Append($"<!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat($"&lol{(i == 1 ? "" : i - 1)};", 10))}\">");
        return text.Append("]><games>&lol9;</games>").ToString();
    }

    /// <summary>
    /// Well-formed XML, since the opening and closing tags match in number; only its depth makes it
    /// unusable.
    /// </summary>
    private static string Nested(int depth) =>
        "<games>" + Game("Alpha", "com.a") + string.Concat(Enumerable.Repeat("<g>", depth)) + string.Concat(Enumerable.Repeat("</g>", depth)) + "</games>";
}
