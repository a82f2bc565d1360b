using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;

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

        var loader = canvas.CreateChild("loader").AddComponent<loadingBar>();
        var quit = canvas.CreateChild("quit").AddComponent<exitGame>();
        quit.privacyPolicyUrl = GameLinks.Current.PrivacyPolicy;
        var links = canvas.CreateChild("links").AddComponent<socialMedia>();

        var column = new Vector2(-250, 0);
        UiTheme.Button(canvas, "play", "PLAY", UiTheme.Middle, column + new Vector2(0, -10), new Vector2(340, 84), UiTheme.Go, () => loader.loadLevel(SceneIndices.PlanetSelect), 40f);
        UiTheme.Button(canvas, "garage", "GARAGE", UiTheme.Middle, column + new Vector2(0, 90), new Vector2(340, 70), UiTheme.Primary, () => loader.loadLevel(SceneIndices.Garage), 32f);
        UiTheme.Button(canvas, "quitButton", "QUIT", UiTheme.Middle, column + new Vector2(0, 175), new Vector2(340, 60), UiTheme.Quiet, () => quit.QuitUI.SetActive(true), 28f);
        UiTheme.Button(canvas, "privacy", "Privacy policy", UiTheme.Bottom, new Vector2(0, -30), new Vector2(220, 40), UiTheme.Quiet, quit.Privacy, 20f);

        BuildLinks(canvas, links);
        quit.QuitUI = BuildQuitPrompt(canvas, quit);

        var (panel, bar, percent) = UiTheme.LoadingPanel(canvas);
        loader.lodingUI = panel;
        loader.slider = bar;
        loader.loadingText = percent;

        scene.CreateObject("fade").AddComponent<MenuScene>().fadeGroup = UiTheme.FadeOverlay(scene);
        yield return 1f;
    }

    private static void BuildLinks(SceneObject canvas, socialMedia links)
    {
        var urls = GameLinks.Current;
        links.photoNetworkUrl = urls.PhotoNetwork;
        links.socialNetworkUrl = urls.SocialNetwork;
        links.vostrelStoreUrl = urls.VostrelStore;
        links.kelmaroStoreUrl = urls.KelmaroStore;

        var panel = UiTheme.Panel(canvas, "mediaPanel", UiTheme.BottomRight, new Vector2(-150, -230), new Vector2(260, 300));
        UiTheme.Label(panel, "heading", "More from us", UiTheme.Top, new Vector2(0, 30), new Vector2(240, 40), 24f, UiTheme.Accent);
        UiTheme.Button(panel, "insta", "Photos", UiTheme.Top, new Vector2(0, 85), new Vector2(220, 46), UiTheme.Primary, links.openInsta, 22f);
        UiTheme.Button(panel, "fb", "Community", UiTheme.Top, new Vector2(0, 140), new Vector2(220, 46), UiTheme.Primary, links.openFB, 22f);
        UiTheme.Button(panel, "vostrel", "Play Vostrel", UiTheme.Top, new Vector2(0, 195), new Vector2(220, 46), UiTheme.Quiet, links.playVostrel, 22f);
        UiTheme.Button(panel, "kelmaro", "Play Kelmaro", UiTheme.Top, new Vector2(0, 250), new Vector2(220, 46), UiTheme.Quiet, links.playKelmaro, 22f);
        panel.SetActive(false);

        var up = UiTheme.Button(canvas, "upArrow", "▲ More", UiTheme.BottomRight, new Vector2(-90, -40), new Vector2(150, 50), UiTheme.Quiet, links.UpArrow, 22f).Object;
        var down = UiTheme.Button(canvas, "downArrow", "▼ Close", UiTheme.BottomRight, new Vector2(-90, -40), new Vector2(150, 50), UiTheme.Quiet, links.DownArrow, 22f).Object;
        down.SetActive(false);
        links.MediaPanel = panel;
        links.upArrow = up;
        links.downArrow = down;
    }

    private static SceneObject BuildQuitPrompt(SceneObject canvas, exitGame quit)
    {
        var modal = UiTheme.Modal(canvas, "quitPrompt");
        var box = UiTheme.Panel(modal, "box", UiTheme.Middle, Vector2.Zero, new Vector2(520, 260));
        UiTheme.Label(box, "question", "Leave Orbit Rally?", UiTheme.Top, new Vector2(0, 60), new Vector2(480, 60), 40f);
        UiTheme.Button(box, "yes", "YES", UiTheme.Bottom, new Vector2(-115, -60), new Vector2(190, 64), UiTheme.Danger, quit.YesButton, 30f);
        UiTheme.Button(box, "no", "NO", UiTheme.Bottom, new Vector2(115, -60), new Vector2(190, 64), UiTheme.Go, quit.NoButton, 30f);
        modal.SetActive(false);
        return modal;
    }
}
