using PuzzleTrio.Engine.Logging;
using Vornik.GameManager;

namespace PuzzleTrio.Game.Tests.Spine;

public class ProfileTests
{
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
        int before = AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value;
        var raised = new List<bool>();
        GlobalEventHandle.AddExpHandle += raised.Add;

        Assert.Equal(wantUp, gm.AddExp(gain));

        Assert.Equal((wantLv, wantExp), (gm.Lv, gm.Exp));
        Assert.Equal(wantUp ? [false, true] : new[] { false }, raised);
        Assert.Equal(wantExp, Prefs.GetInt(GM.KEY_EXP, -1));
        Assert.Equal(before + reported, AchiveData.GetInstance().Get(AchiveData.TYPE_LEVEL).value);
        if (wantUp) Assert.Equal(wantLv, Prefs.GetInt(GM.KEY_LV, -1));
    }

    [Theory]
    [InlineData(GM.KEY_LV, "int", "abc", "Lv", 1)]
    [InlineData(GM.KEY_DIAMOND, "int", "lots", "Diamond", 0)]
    [InlineData(GM.KEY_GAME_ID, "int", "9", "GameId", 0)]
    [InlineData(GM.KEY_LV, "int", "500", "Lv", 120)]
    public void A_damaged_profile_value_reads_as_its_default_and_says_so(string key, string type, string stored, string field, int want)
    {
        using var host = TestGame.Boot(beforeStart: () =>
        {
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
        GM.GetInstance().SaveScoreRecord(1, 5);
        LoginData.GetInstance().RunSerialDay();
        Assert.Equal(0, World.ExceptionCount);
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(key) && l.Message.Contains(stored));
    }

    [Fact]
    public void Damaged_records_start_over_on_a_sound_default()
    {
        using var host = TestGame.Boot(beforeStart: () =>
        {
            Prefs.SetString("LocalData_Achive_2", "2,x,201,-1");
            Prefs.SetString("LocalData_Achive_4", "4,2,999,-1");   // a step the table no longer has
            Prefs.SetString("LocalData_Task_100101", "-1,2,100102,-1");
            Prefs.SetString(GM.KEY_INIT_TIME, "2026-13-45");
        });
        host.Frame();
        Assert.Equal("2,0,201,-1", Prefs.GetString("LocalData_Achive_2"));
        Assert.Equal("4,2,401,-1", Prefs.GetString("LocalData_Achive_4"));
        Assert.Equal("-1,0,100101,-1", Prefs.GetString("LocalData_Task_100101"));
        Assert.Equal("2026-03-02", Prefs.GetString(GM.KEY_INIT_TIME));
    }
}
