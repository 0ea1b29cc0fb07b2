/*
 * Checks the order in which the game starts and what a stored profile looks like after a first and
 * a second start. The tests boot through TestGame.Boot, mostly into the home scene, and then read
 * scene roots, singletons and Prefs. Two probe components write what they see in Awake into static
 * fields, which shows the state at that exact moment rather than after start-up has finished.
 * Scenes and templates that a test adds are registered in the beforeStart hook, which runs before
 * the scene is loaded.
 */
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Progression;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Spine;

public class StartupTests
{
    // Records whether the tables were already loaded when the start-up object woke.
    private sealed class WakeProbe : Component
    {
        /// <summary>
        /// Static because the scene builds the component itself and the test holds no reference to
        /// it. It outlives a test, so it is emptied before booting.
        /// </summary>
        public static List<string> Seen = new();
        protected override void Awake() => Seen.Add($"probe tables={Configs.TAchives.Count} ads={(Context.AdManager != null)}");
    }

    [Fact]
    public void Splash_fades_the_logo_in_then_the_home_scene_wakes_ads_before_main()
    {
        using var host = TestGame.Boot(scene: GameBoot.SplashScene);
        var logo = host.Get("Splash/Logo").GetComponent<CanvasGroup>()!;

        host.Run(1f);
        Assert.Equal(GameBoot.SplashScene, Scenes.Current);
        // The fade is about half done after one second; the range leaves room for frame steps.
        Assert.InRange(logo.alpha, 0.4f, 0.6f);

        Assert.True(host.RunUntil(() => Scenes.Current == GameBoot.HomeScene, 3f));
        Assert.Null(host.Find("Splash"));
        var roots = World.RootNodes.Select(r => r.Name).ToList();
        // Root order follows the order in which the scene creates its nodes, so this shows the ads
        // node is made first. The message lists the roots if it fails.
        Assert.True(roots.IndexOf("AdManager") < roots.IndexOf("Main"), string.Join(",", roots));

        host.Frame();
        Assert.Same(host.Get("AdManager").GetComponent<AdManager>(), Context.AdManager);
        Assert.True(Context.AdManager!.Running);
        // The stores were built from the tables, so those were loaded before the start-up object woke.
        Assert.Equal(7, AchiveData.GetInstance().achives.Count);
        // Three task rows give three records. The achievements above give 7 from 14 rows because
        // each kind has one record that moves along a two-step chain.
        Assert.Equal(3, TaskData.GetInstance().tasks.Count);
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_start_up_object_sees_the_tables_because_the_ad_scheduler_woke_first()
    {
        WakeProbe.Seen = new();
        using var host = TestGame.Boot(beforeStart: () =>
            Scenes.Register("ProbeHome", () =>
            {
                // The order matters: the probe stands between the ad scheduler and Main, so
                // whatever it sees loaded cannot be Main's doing.
                AdManager.Install();
                new Node("Probe").AddComponent<WakeProbe>();
                new Node("Main").AddComponent<Main>();
            }), scene: "ProbeHome");
        // 14 is seven kinds with two rows each, and the single entry shows that the probe woke
        // once.
        Assert.Equal(["probe tables=14 ads=True"], WakeProbe.Seen);
    }

    private sealed class HomeProbe : Component
    {
        public static string Seen = "";
        protected override void Awake() => Seen = $"lv={GM.GetInstance().Lv} tasks={TaskData.GetInstance().tasks.Count}";
    }

    [Fact]
    public void The_home_screen_template_is_built_after_the_start_up_object_and_sees_the_loaded_profile()
    {
        HomeProbe.Seen = "";
        using var host = TestGame.Boot(beforeStart: () =>
        {
            // Written before the scene loads, so the level 7 seen by the probe can only come from
            // the stored profile.
            Prefs.SetInt(GM.KEY_LV, 7);
            // Boot calls GameBoot.Register before this hook, so this registration takes the place
            // of the real home screen. It outlasts the host, hence the finally block below.
            Templates.Register(GameBoot.MainSceneTemplate, parent =>
            {
                var n = new Node("MainScene", parent);
                n.AddComponent<HomeProbe>();
                return n;
            });
        });
        try
        {
            Assert.NotNull(host.Find("MainScene"));
            Assert.Equal("lv=7 tasks=3", HomeProbe.Seen);
        }
        // Put the real home screen back for the tests that follow.
        finally { GameBoot.Register(); }
    }

    [Fact]
    public void First_start_writes_the_install_date_and_defaults()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var gm = GM.GetInstance();
        // The date is that of TestGame.Morning, the clock Boot uses by default. The "-1" fallback
        // would show up here if nothing had been written.
        Assert.Equal("2026-03-02", Prefs.GetString(GM.KEY_INIT_TIME, "-1"));
        Assert.Equal("2026-03-02", Prefs.GetString(GlobalTimer.KEY_TIMER, "-1"));
        Assert.Equal((1, 0, 0, 0), (gm.Lv, gm.Exp, gm.Diamond, gm.GameId));
        Assert.Equal(Language.CODE_ENGLISH, Language.GetInstance().Id);
        Assert.Equal(1, Prefs.GetInt(Language.KEY_LANGUAGE_ID, 0));
        Assert.True(gm.IsNewUser());
        // Fresh records: kind 1 starts at 1, the others at 0, all on their first step.
        Assert.Equal("1,1,101,-1", Prefs.GetString("LocalData_Achive_1"));
        // 601 is the first row of kind 6 in TestGame.Tables, where the ids are the kind followed
        // by 01 or 02.
        Assert.Equal("6,0,601,-1", Prefs.GetString("LocalData_Achive_6"));
        Assert.Equal("-1,0,100102,-1", Prefs.GetString("LocalData_Task_100102"));
    }

    [Fact]
    public void The_profile_survives_a_second_start_on_the_same_data_folder()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            // The inner block disposes the first host before the second boots, so the second start
            // has only the data folder to read from.
            using (var first = TestGame.Boot(dataDir: dir))
            {
                first.Frame();
                var gm = GM.GetInstance();
                gm.AddDiamond(120);
                gm.ConsumeGEM(20);
                // At 100 experience a level, 250 takes level 1 to level 3 and leaves 50. The two
                // diamond calls above leave 120 - 20 = 100.
                gm.AddExp(250);
                gm.SetSavedGameID(4);
                gm.SaveGame(4, "board", "tray");
                gm.SaveScoreRecord(2, 900);
                Language.GetInstance().Set(Language.CODE_CHINESE_TRADITIONAL);
            }

            // A day later on the clock, so an install date that was written again would differ
            // from the first.
            using var second = TestGame.Boot(dataDir: dir, now: TestGame.Morning.AddDays(1));
            second.Frame();
            var again = GM.GetInstance();
            Assert.Equal((100, 3, 50, 4), (again.Diamond, again.Lv, again.Exp, again.GameId));
            Assert.Equal(("board", "tray"), (again.GetSavedGameMap(4), again.GetSavedLife(4)));
            Assert.Equal(900, again.GetScoreRecord(2));
            Assert.Equal("2026-03-02", Prefs.GetString(GM.KEY_INIT_TIME));
            Assert.False(again.IsNewUser());
            Assert.Equal(Language.CODE_CHINESE_TRADITIONAL, Language.GetInstance().Id);
            Assert.Equal(3, Language.StoredIndex());
            Assert.Equal(Language.FONT_TRADITIONAL, PuzzleTrio.Engine.Rendering.Fonts.Current);
            // Two levels gained in the first run were reported to the level achievement.
            Assert.Equal(3, AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value);
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void Ad_requests_answer_no_ad_at_once()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var ads = Context.AdManager!;
        var answers = new List<bool>();
        Assert.False(ads.ShowInterstitial("start", true, answers.Add));
        ads.ShowVideo("videoBox", answers.Add, 0);
        // One answer from each call, with no frame run in between: both callbacks are called
        // before the method returns.
        Assert.Equal([false, false], answers);
        Assert.False(ads.IsPossibleToShowVideo());
        // The callback is optional, and leaving it out must not throw.
        ads.ShowInterstitial("level", true);
    }
}
