using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// Decides when a run ends: it counts the car's lives down at each meteor hit and, at the hit
/// that finds no life left, destroys the car, shows the game-over panel and stops the run.
/// </summary>
public sealed class car1Destroyed : Component
{
    /// <summary>The lives component of the most recently started run.</summary>
    public static car1Destroyed? Instance { get; set; }

    /// <summary>True from the start of a run until its game over; it outlives scenes.</summary>
    public static bool stopScore;

    public SceneObject? car1;
    public SceneObject? gameOverUI;
    public SceneObject? fireParticle;
    public int lives;
    public Text? health;
    public bool isDeadcheck;

    // The lives text is rebuilt only when the count changes.
    private int shownLives = int.MinValue;

    // Started at every hit; made with the type, not at the first hit in play.
    private static readonly TaskStep StopFire = stopfire;

    // Asked at every game over; made once, as the run is built.
    private Action? askChest;

    protected override void OnCreate()
    {
        askChest = AskChest;
        health?.ReserveCharacters(16);
        Runtime.PrepareLookup<IGameOverChest>();
    }

    protected override void OnSetUp()
    {
        Instance = this;
        stopScore = true;
        SceneServices.Play(this, "mainTheme");
    }

    protected override void OnFrame()
    {
        if (health is not null && shownLives != lives)
        {
            shownLives = lives;

            // Written into the text's buffer: the last hit's count (-1) is no cached string.
            health.SetNumber(lives);
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.OtherTag != "meteor")
        {
            return;
        }

        if (lives == 0)
        {
            car1?.Destroy();
            gameOverUI?.SetActive(true);
            isDeadcheck = true;
            SceneServices.Guarded(this, "The reward chest", askChest!);
            stopScore = false;
            SceneServices.Stop(this, "mainTheme");
        }

        lives -= 1;
        fire();
    }

    /// <summary>Ends the run without a hit: panel, dead flag, run flag, theme.</summary>
    public void gameover_done()
    {
        gameOverUI?.SetActive(true);
        isDeadcheck = true;
        stopScore = false;
        SceneServices.Stop(this, "mainTheme");
    }

    public void LivesRemaining() => lives -= 1;

    public void fire()
    {
        SceneServices.Play(this, "collide");
        fireParticle?.SetActive(true);
        StartTask(StopFire);
    }

    // Started at every hit: a static function, so a hit's task makes nothing new.
    private static Wait? stopfire(Component owner, int step)
    {
        if (step == 0)
        {
            return Wait.ForSeconds(5);
        }

        ((car1Destroyed)owner).fireParticle?.SetActive(false);
        return null;
    }

    private void AskChest()
    {
        if (Runtime.FindFirst<IGameOverChest>() is { } chest)
        {
            chest.CheckAd();
        }
        else
        {
            Runtime.Log.Warning("No reward chest in the scene; game over goes on without one.");
        }
    }
}
