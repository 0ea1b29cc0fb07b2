/*
 * Checks the player profile kept by GM: experience and levels, scores, the saved game, diamonds,
 * and stored values that are damaged. A test that needs start-up to meet a value writes it to
 * Prefs in beforeStart; the others drive GM after boot. Results are compared in memory, in the
 * stored keys and in the events raised, since a change has to agree in all of them. A level-up
 * also goes on to the achievement count and the reward ledger.
 */
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

public class ProfileTests
{
    /// <summary>
    /// A level is left only when experience exceeds its row, and the rest carries over. From level
    /// 1 a gain of 250 passes two rows of 100 and leaves 50 at level 3. At level 120 the sum 480 +
    /// 100 is held at 500 and is no level-up.
    /// </summary>
    [Theory]
    // start level, start exp, gain → level, exp, returned level-up, levels reported
    [InlineData(1, 0, 50, 1, 50, false, 0)]
    [InlineData(1, 90, 10, 1, 100, false, 0)]   // reaching the row's experience exactly is not a level-up
    [InlineData(1, 90, 11, 2, 1, true, 1)]
    [InlineData(1, 0, 250, 3, 50, true, 2)]
    [InlineData(119, 0, 900, 120, 500, true, 1)] // two levels' worth stops at the top, capped at row "120"
    [InlineData(120, 480, 100, 120, 500, false, 0)]
    public void AddExp_levels_up_through_the_table_and_stops_at_the_top(
        int lv, int exp, int gain, int wantLv, int wantExp, bool wantUp, int reported)
    {
        using var host = TestGame.Boot();
        host.Frame();
        var gm = GM.GetInstance();
        gm.Lv = lv;
        gm.Exp = exp;
        // The level achievement need not start at zero, so the test compares the rise and not the
        // value.
        int before = AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value;
        var raised = new List<bool>();
        GlobalEventHandle.AddExpHandle += raised.Add;

        Assert.Equal(wantUp, gm.AddExp(gain));

        Assert.Equal((wantLv, wantExp), (gm.Lv, gm.Exp));
        // A gain raises false first, and a level-up then adds a single true, even when two levels
        // are passed at once.
        Assert.Equal(wantUp ? [false, true] : new[] { false }, raised);
        // The default of -1 is no expected result, so a key that was not written fails here.
        Assert.Equal(wantExp, Prefs.GetInt(GM.KEY_EXP, -1));
        Assert.Equal(before + reported, AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value);
        if (wantUp) Assert.Equal(wantLv, Prefs.GetInt(GM.KEY_LV, -1));
    }

    [Fact]
    public void A_level_up_reaches_the_achievement_and_the_ledger_once_however_often_the_stores_start()
    {
        using var host = TestGame.Boot();
        host.Frame();
        // A second start in the same run (the home scene built again) must not hang the effects twice.
        ProfileEffects.Start();
        var gm = GM.GetInstance();
        gm.Lv = 1;
        gm.Exp = 90;
        int before = AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value;

        Assert.True(gm.AddExp(11));
        Assert.Equal(before + 1, AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value);
        // The ledger entry is named after the level reached. It stays owed, with nothing paid,
        // until the reward is taken.
        var owed = RewardLedger.Read().Find(RewardLedger.LevelUp, "lv2");
        Assert.NotNull(owed);
        Assert.Equal(0L, owed!.Paid);

        // The batch joins the ledger's payment and the diamonds in one commit, so that a kill
        // cannot keep one without the other.
        using (Prefs.Batch()) gm.AddDiamond(gm.TakeLevelUpReward());
        var paid = RewardLedger.Read().Find(RewardLedger.LevelUp, "lv2")!;
        Assert.Equal(paid.Earned, paid.Paid);
        // Without this check a reward of zero would pass, as earned and paid would both be 0.
        Assert.True(paid.Earned > 0);
    }

    /// <summary>
    /// Game n owns field n - 1, so game 4 writes the last of the four and game 5 has none. No event
    /// is expected when the record stays as it was.
    /// </summary>
    [Theory]
    // stored text (null: absent), game, score → stored text afterwards, best-score event
    [InlineData(null, 4, 75, "0,0,0,75", "0,0,0,75")]
    [InlineData("5,6,7", 4, 75, "5,6,7,75", "5,6,7,75")]      // the older three-field layout gains a fourth
    [InlineData("0,150,0,0", 2, 100, "0,150,0,0", null)]     // a record only rises
    [InlineData("0,90,0,0", 2, 100, "0,100,0,0", "0,100,0,0")]
    [InlineData("0,0,0,0", 5, 100, "0,0,0,0", null)]         // no field for that game
    public void Scores_keep_four_fields_and_records_only_rise(string? stored, int game, int score, string want, string? raised)
    {
        using var host = TestGame.Boot(beforeStart: () =>
        {
            // The same text goes under both keys, so current scores and records each meet the
            // short layout.
            if (stored != null) { Prefs.SetString(GM.KEY_OLD_SCORE, stored); Prefs.SetString(GM.KEY_RECORD_SCORE, stored); }
        });
        var gm = GM.GetInstance();
        string[]? seen = null;
        GlobalEventHandle.OnRefreshMaxScoreHandle += a => seen = a;

        gm.SaveScoreRecord(game, score);
        Assert.Equal(want, Prefs.GetString(GM.KEY_RECORD_SCORE, "0,0,0,0"));
        Assert.Equal(raised, seen == null ? null : string.Join(",", seen));

        gm.SaveScore(game, score);
        // Unlike the record, the current score is simply replaced: with 150 stored for game 2,
        // saving 100 reads back as 100.
        if (game <= 4) Assert.Equal(score, gm.GetScore(game));
        Assert.Equal(0, gm.GetScore(9));
    }

    [Fact]
    public void Slot_chapter_records_and_diamonds_write_through()
    {
        using var host = TestGame.Boot();
        var gm = GM.GetInstance();
        // Empty texts and KEEP_POS must not create keys, so that nothing looks like a saved game.
        gm.SaveGame(2, "", "", GM.KEEP_POS, GM.KEEP_POS);
        Assert.False(Prefs.HasKey(GM.KeyOldGame(2)) || Prefs.HasKey(GM.KeyOldLife(2)) || Prefs.HasKey(GM.KeyOldPosX(2)) || Prefs.HasKey(GM.KeyOldPosY(2)));
        gm.SaveGame(2, "b", "", 1.5f);
        Assert.Equal(("b", "", new Vector2(1.5f, 0)), (gm.GetSavedGameMap(2), gm.GetSavedLife(2), gm.GetSavedPos(2)));
        Assert.Equal("", gm.GetSavedGameMap(4));

        // -1 means no record yet, which lets a first score of 0 count as a real record and be
        // stored.
        Assert.Equal(-1, gm.GetG001ScoreRecord(3));
        gm.SaveG001ScoreRecord(3, 0);
        Assert.Equal("0", Prefs.GetString("LocalData_G001_Record_Score_3"));
        gm.SaveG001ScoreRecord(3, 5);
        gm.SaveG001ScoreRecord(3, 2);
        // The later 2 is lower than 5 and does not replace it.
        Assert.Equal(5, gm.GetG001ScoreRecord(3));

        var spent = new List<int>();
        GlobalEventHandle.ConsumeDiamondHandle += spent.Add;
        Assert.Equal(100, gm.AddDiamond(100, false));
        Assert.True(gm.isFullGEM(65));
        gm.ConsumeGEM(65);
        Assert.Equal((35, 35), (gm.Diamond, Prefs.GetInt(GM.KEY_DIAMOND, 0)));
        // The event carries the amount spent, 65, and not the 35 that remain.
        Assert.Equal([65], spent);
    }

    /// <summary>
    /// Text under a number's key falls back to the default, and so does 9, a number that names no
    /// game. Level 500 is instead brought down to the top level, 120.
    /// </summary>
    [Theory]
    [InlineData(GM.KEY_LV, "int", "abc", "Lv", 1)]
    [InlineData(GM.KEY_DIAMOND, "int", "lots", "Diamond", 0)]
    [InlineData(GM.KEY_GAME_ID, "int", "9", "GameId", 0)]
    [InlineData(GM.KEY_LV, "int", "500", "Lv", 120)]
    public void A_damaged_profile_value_reads_as_its_default_and_says_so(string key, string type, string stored, string field, int want)
    {
        using var host = TestGame.Boot(beforeStart: () =>
        {
            // Text that does not parse is stored as a string under a key that is read as an int,
            // which makes the damage.
            if (type == "int" && int.TryParse(stored, out int n)) Prefs.SetInt(key, n);
            else Prefs.SetString(key, stored);
        });
        host.Frame();
        var gm = GM.GetInstance();
        int got = field switch { "Lv" => gm.Lv, "Diamond" => gm.Diamond, _ => gm.GameId };
        Assert.Equal(want, got);
        Assert.Contains(host.LogLines.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(key));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(GM.KEY_INIT_TIME, "2026-13-45")]
    [InlineData(GlobalTimer.KEY_TIMER, "yesterday")]
    [InlineData(GM.KEY_RECORD_SCORE, "1,x")]
    [InlineData("LocalData_Achive_2", "2,x,201,-1")]
    [InlineData("LocalData_Achive_3", "3,4,301,7")]
    [InlineData("LocalData_Task_100101", "-1,2")]
    [InlineData(LoginData.KEY_SIGN_DATA, "1,,q")]
    public void Damaged_stored_texts_never_stop_the_start_up(string key, string stored)
    {
        using var host = TestGame.Boot(beforeStart: () => Prefs.SetString(key, stored));
        host.Frames(3);
        // These two calls use the score record and the sign-in data, so their damaged texts are
        // met even if start-up does not read them.
        GM.GetInstance().SaveScoreRecord(1, 5);
        LoginData.GetInstance().RunSerialDay();
        Assert.Equal(0, World.ExceptionCount);
        // The error must quote both the key and the stored text, so that a lost value can still be
        // found in the log.
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(key) && l.Message.Contains(stored));
    }

    [Fact]
    public void Damaged_records_start_over_on_a_sound_default()
    {
        using var host = TestGame.Boot(beforeStart: () =>
        {
            Prefs.SetString("LocalData_Achive_2", "2,x,201,-1");
            Prefs.SetString("LocalData_Achive_4", "4,2,999,-1");   // a step the table does not have (a row that failed to load)
            Prefs.SetString("LocalData_Task_100101", "-1,2,100102,-1");
            Prefs.SetString(GM.KEY_INIT_TIME, "2026-13-45");
        });
        host.Frame();
        // One unreadable field resets the whole record to the first step of its chain with a count
        // of 0.
        Assert.Equal("2,0,201,-1", Prefs.GetString("LocalData_Achive_2"));
        // Kept as stored until the table has its step again: starting the chain over would pay collected steps again.
        Assert.Equal("4,2,999,-1", Prefs.GetString("LocalData_Achive_4"));
        // The text under this key named another step, 100102, so the record starts again under its
        // own id.
        Assert.Equal("-1,0,100101,-1", Prefs.GetString("LocalData_Task_100101"));
        Assert.Equal("2026-03-02", Prefs.GetString(GM.KEY_INIT_TIME));
    }
}
