/*
 * Builds the menu in two steps: the backdrop first, then one canvas with the buttons, links,
 * chest, leaderboards, connection check, settings and quit prompt. Behaviour sits in components on
 * child objects of the canvas, and the Build methods connect them to the buttons and texts. Some
 * buttons are made before the panel they open, so they look it up at the click or are connected
 * afterwards. The order of building also decides what lies above what on the canvas.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Services;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The menu: play, the garage, the free chest, the leaderboards, the link panel and the quit
/// prompt that the back key brings up, all fading in from black.
/// </summary>
public sealed class MenuScreen : SceneDefinition
{
    public override string Name => "Menu";

    public override IEnumerable<float> Build(Scene scene)
    {
        Backdrop.AddCameraAndSun(scene, 50f);
        Backdrop.AddPlanet(scene, Planets.Earth, new Vector3(9f, -1.5f, 26f), 14f);
        yield return 0.5f;

        var canvas = UiTheme.Canvas(scene);
        UiTheme.Label(canvas, "title", "ORBIT RALLY", UiTheme.Top, new Vector2(-250, 110), new Vector2(700, 100), 84f, UiTheme.Accent);
        UiTheme.Label(canvas, "tagline", "Drive around tiny planets. Dodge the meteors.", UiTheme.Top, new Vector2(-250, 175), new Vector2(700, 40), 24f, UiTheme.MutedInk);

        // The loader is made early so PLAY and GARAGE can refer to it; its panel, bar and percent
        // are set at the end of Build, before a click can need them.
        var loader = canvas.CreateChild("loader").AddComponent<loadingBar>();
        var quit = canvas.CreateChild("quit").AddComponent<exitGame>();
        // Links are read from the settings while the menu is being built, so the settings must be
        // in place by then; a later change shows when the menu is next built.
        quit.privacyPolicyUrl = GameServices.Settings.Links.PrivacyPolicy;
        var links = canvas.CreateChild("links").AddComponent<socialMedia>();

        // Shared centre of the button column, so moving this moves the buttons together. SETTINGS
        // and QUIT split the 340 width: two buttons of 166 at -87 and 87 reach from -170 to 170,
        // with a gap of 8 between them.
        var column = new Vector2(-250, 0);
        UiTheme.Button(canvas, "play", "PLAY", UiTheme.Middle, column + new Vector2(0, -10), new Vector2(340, 84), UiTheme.Go, () => loader.loadLevel(SceneIndices.PlanetSelect), 40f).IsMainAction = true;
        UiTheme.Button(canvas, "garage", "GARAGE", UiTheme.Middle, column + new Vector2(0, 90), new Vector2(340, 70), UiTheme.Primary, () => loader.loadLevel(SceneIndices.Garage), 32f);
        // Made without an action because its panel does not exist yet; Open is attached to Clicked
        // once the settings panel has been built.
        var settingsButton = UiTheme.Button(canvas, "settingsButton", "SETTINGS", UiTheme.Middle, column + new Vector2(-87, 175), new Vector2(166, 60), UiTheme.Quiet, null, 24f);
        // The lambda reads QuitUI at the click. At this point it has not been assigned, so passing
        // the object itself would not work.
        UiTheme.Button(canvas, "quitButton", "QUIT", UiTheme.Middle, column + new Vector2(87, 175), new Vector2(166, 60), UiTheme.Quiet, () => quit.QuitUI.SetActive(true), 24f);
        UiTheme.Button(canvas, "privacy", "Privacy policy", UiTheme.Bottom, new Vector2(0, -30), new Vector2(220, 40), UiTheme.Quiet, quit.Privacy, 20f);

        BuildLinks(canvas, links);
        BuildChest(canvas);
        BuildLeaderboards(canvas);

        // After the boards, so the connection panel lies above them.
        BuildConnectionCheck(canvas);

        var settings = SettingsPanelBuilder.Build(canvas);
        settingsButton.Clicked += settings.Open;
        // The prompt's buttons call into quit, and quit's QuitUI is the prompt, so the component
        // has to come first and the reference back is set here.
        quit.QuitUI = BuildQuitPrompt(canvas, quit);

        // Last on the canvas, so the loading panel is laid over what was built before it.
        var (panel, bar, percent) = UiTheme.LoadingPanel(canvas);
        loader.lodingUI = panel;
        loader.slider = bar;
        loader.loadingText = percent;

        // The fade has its own object and an overlay made from the scene, not from this canvas.
        // MenuScene is given the overlay's group to fade, and without it the menu would have
        // nothing to fade in from.
        scene.CreateObject("fade").AddComponent<MenuScene>().fadeGroup = UiTheme.FadeOverlay(scene);
        yield return 1f;
    }

    private static void BuildLinks(SceneObject canvas, socialMedia links)
    {
        // The addresses are copied into the component one by one; a new link needs its field set
        // here as well as a button below.
        var urls = GameServices.Settings.Links;
        links.photoNetworkUrl = urls.PhotoNetwork;
        links.socialNetworkUrl = urls.SocialNetwork;
        links.vostrelStoreUrl = urls.VostrelStore;
        links.kelmaroStoreUrl = urls.KelmaroStore;

        // A modal layer of its own, so it lies above the boards and takes the back key; its
        // close button lies on it, where the "More" button was.
        var modal = UiTheme.Modal(canvas, "mediaPanel", UiTheme.PanelDepth, links.DownArrow);
        var panel = UiTheme.Panel(modal, "links", UiTheme.BottomRight, new Vector2(-150, -230), new Vector2(260, 300), UiTheme.CardColor);
        UiTheme.Label(panel, "heading", "More from us", UiTheme.Top, new Vector2(0, 30), new Vector2(240, 40), 24f, UiTheme.Accent);
        UiTheme.Button(panel, "insta", "Photos", UiTheme.Top, new Vector2(0, 85), new Vector2(220, 46), UiTheme.Primary, links.openInsta, 22f);
        UiTheme.Button(panel, "fb", "Community", UiTheme.Top, new Vector2(0, 140), new Vector2(220, 46), UiTheme.Primary, links.openFB, 22f);
        UiTheme.Button(panel, "vostrel", "Play Vostrel", UiTheme.Top, new Vector2(0, 195), new Vector2(220, 46), UiTheme.Quiet, links.playVostrel, 22f);
        UiTheme.Button(panel, "kelmaro", "Play Kelmaro", UiTheme.Top, new Vector2(0, 250), new Vector2(220, 46), UiTheme.Quiet, links.playKelmaro, 22f);
        modal.SetActive(false);

        var up = UiTheme.Button(canvas, "upArrow", "More", UiTheme.BottomRight, new Vector2(-90, -40), new Vector2(150, 50), UiTheme.Quiet, links.UpArrow, 22f).Object;
        var down = UiTheme.Button(modal, "downArrow", "Close", UiTheme.BottomRight, new Vector2(-90, -40), new Vector2(150, 50), UiTheme.Quiet, links.DownArrow, 22f).Object;
        // Close is switched off by itself as well as lying in a hidden modal, so showing the modal
        // alone would not bring it up. That is why links receives the modal and both buttons:
        // opening and closing has to switch them together.
        down.SetActive(false);
        links.MediaPanel = modal;
        links.upArrow = up;
        links.downArrow = down;
    }

    private static void BuildChest(SceneObject canvas)
    {
        // The button is put together by hand, so that the button, its texts and freeDiamondVideo
        // share the freeChest object. The timer text is not handed to freeDiamondVideo here; check
        // that component before renaming or reordering these children.
        var chest = canvas.CreateChild("freeChest");
        var button = chest.AddComponent<Button>();
        button.Color = UiTheme.Accent;
        button.Place(UiTheme.BottomLeft, new Vector2(130, -70), new Vector2(220, 96));
        var timer = chest.CreateChild("timer").AddComponent<Text>();
        timer.Content = "Free";
        timer.FontSize = 30f;
        timer.Place(UiTheme.Top, new Vector2(0, 58), new Vector2(200, 40));
        UiTheme.Label(chest, "caption", "FREE CHEST  +50", UiTheme.Top, new Vector2(0, 24), new Vector2(210, 30), 20f, UiTheme.Night);
        var free = chest.AddComponent<freeDiamondVideo>();
        button.Clicked += free.Chestclick;
        UiTheme.Label(canvas, "balanceCaption", "DIAMONDS", UiTheme.TopRight, new Vector2(-110, 40), new Vector2(180, 30), 20f, UiTheme.MutedInk);
        var balance = UiTheme.Label(canvas, "balance", "0", UiTheme.TopRight, new Vector2(-110, 78), new Vector2(180, 50), 40f, UiTheme.Diamond);
        // The label starts at "0" and is handed to a display on its own child object, which keeps
        // the balance text up to date.
        UiTheme.CountingBalance(canvas.CreateChild("balanceDisplay"), balance);
    }

    private static void BuildConnectionCheck(SceneObject canvas)
    {
        var check = canvas.CreateChild("network").AddComponent<NetworkCheck>();
        var panel = UiTheme.Panel(canvas, "errorPanel", UiTheme.Top, new Vector2(0, 260), new Vector2(620, 150), new Color(0.25f, 0.06f, 0.08f, 0.94f));
        check.ErrorText = UiTheme.Label(panel, "title", "", UiTheme.Top, new Vector2(0, 45), new Vector2(580, 50), 36f);
        check.Errorinfo = UiTheme.Label(panel, "info", "", UiTheme.Top, new Vector2(0, 100), new Vector2(580, 40), 24f, UiTheme.MutedInk);
        panel.SetActive(false);
        // NetworkCheck gets the hidden panel and both its texts, which start blank, so it must
        // fill them as well as show the panel.
        check.errorUI = panel;
        var button = UiTheme.Button(canvas, "checkConnection", "Check connection", UiTheme.TopLeft, new Vector2(130, 40), new Vector2(220, 44), UiTheme.Quiet, check.checkConnection, 20f);
        // Takes the caption from the button's first child, so it depends on how UiTheme.Button
        // arranges its children: a child placed before the caption would leave checkLabel null or
        // pointing at the wrong text.
        check.checkLabel = button.Object.Children[0].GetComponent<Text>();
    }

    private static void BuildLeaderboards(SceneObject canvas)
    {
        canvas.CreateChild("ranking").AddComponent<Ranking>();
        var board = UiTheme.Panel(canvas, "leaderboards", UiTheme.Middle, new Vector2(330, 40), new Vector2(420, 330));
        UiTheme.Label(board, "heading", "BEST DISTANCES", UiTheme.Top, new Vector2(0, 34), new Vector2(400, 40), 28f, UiTheme.Accent);
        var view = board.AddComponent<LeaderboardView>();
        // The view decides how many rows there are, so it is added before the labels are made. Row
        // 0 lies at 84 and row 5 at 284; a row 6, at 324, would run over the edge of the 330 high
        // panel, so more rows need a taller one.
        for (var i = 0; i < view.Rows.Length; i++)
        {
            view.Rows[i] = UiTheme.Label(board, "row" + i, "", UiTheme.Top, new Vector2(0, 84 + 40 * i), new Vector2(380, 36), 24f, alignment: TextAlignment.Left);
        }
    }

    private static SceneObject BuildQuitPrompt(SceneObject canvas, exitGame quit)
    {
        // The back key runs NoButton, so backing out of the prompt gives the same answer as NO.
        var modal = UiTheme.Modal(canvas, "quitPrompt", UiTheme.PromptDepth, quit.NoButton);
        var box = UiTheme.Card(modal, "box", Vector2.Zero, new Vector2(520, 260));
        UiTheme.Label(box, "question", "Leave Orbit Rally?", UiTheme.Top, new Vector2(0, 60), new Vector2(480, 60), 40f);
        UiTheme.Button(box, "yes", "YES", UiTheme.Bottom, new Vector2(-115, -60), new Vector2(190, 64), UiTheme.Danger, quit.YesButton, 30f);
        // NO is the main action, so a hasty confirm keeps the player in the game.
        UiTheme.Button(box, "no", "NO", UiTheme.Bottom, new Vector2(115, -60), new Vector2(190, 64), UiTheme.Go, quit.NoButton, 30f).IsMainAction = true;
        modal.SetActive(false);
        // Returned hidden; Build stores it in QuitUI, which the QUIT button switches on.
        return modal;
    }
}
