using System.Globalization;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Frontend;


/// <summary>
/// The game chooser: four tiles with the player's records, and the area where the chosen game's
/// screen runs. Each game's screen is built once and kept for the rest of the run.
/// </summary>
public sealed class GameList : Component
{
    public const string KEY_GUIDE_GAMESTART = "LocalData_guide_gamestart";
    /// <summary>Games started per game id (1, 2, 4), for the tiles' statistics line.</summary>
    public const string KEY_PLAY_COUNT_PREFIX = "LocalData_PlayCount_";

    public readonly Dictionary<int, Node> m_gameDict = new();
    private readonly HashSet<int> m_watched = new();
    // Games started but not yet counted: a game counts as played once it had a move.
    private readonly HashSet<int> m_uncounted = new();
    public Node gamelist = null!;
    public Node content = null!;
    public Button m_btn_return = null!;
    public Text m_txt_maxScore01 = null!, m_txt_maxScore02 = null!, m_txt_maxScore03 = null!, m_txt_maxScore04 = null!;
    public readonly List<Node> m_item_list = new();
    public Action<int>? OnClickHandle;

    private int choseIdx;
    public int ChoseIdx => choseIdx;

    /// <summary>Tile index (1..4) → game id.</summary>
    public static int GameIdOfTile(int idx) => idx switch { 1 or 3 => 1, 2 => 2, 4 => 4, _ => 0 };

    protected override void Start()
    {
        Init();
        InitEvent();
    }

    protected override void OnDestroy()
    {
        Language.GetInstance().RemoveEvent(RefreshTileState);
        GlobalEventHandle.DoGoHome -= Init;
        GlobalEventHandle.OnRefreshMaxScoreHandle -= RefreshMaxScore;
    }

    // Kept so that registering the back key every frame allocates nothing.
    private Action? _onBack;

    /// <summary>Seconds without a press or pointer move before the rocking covers come to rest.</summary>
    public const float CoverSettleAfter = 5f;
    public const float CoverSwing = 10f;
    private const float CoverSettleTime = 0.8f;
    private readonly List<Node> m_covers = new();
    private float m_idle;
    private bool m_coversAtRest;
    private Vector3 m_lastPointer;

    /// <summary>True once the covers have been told to come to rest (until the next input).</summary>
    internal bool CoversAtRest => m_coversAtRest;

    protected override void Update()
    {
        WatchIdle();
        DialogManager.BackListener(node, _onBack ??= OnBack);
        if (m_uncounted.Count == 0) return;
        foreach (int game in m_uncounted.ToArray())
        {
            if (GameRegistry.Get(game)?.MoveUnderWay?.Invoke() != true) continue;
            m_uncounted.Remove(game);
            AddPlayed(game);
            RefreshTileState();
        }
    }

    public void Init()
    {
        gamelist.SetActive(true);
        content.SetActive(false);
        HideTopBtn();
        var gm = GM.GetInstance();
        RefreshMaxScore([.. Enumerable.Range(1, 4).Select(i => gm.GetScoreRecord(i).ToString(CultureInfo.InvariantCulture))]);
    }

    public void InitEvent()
    {
        GlobalEventHandle.DoGoHome += Init;
        GlobalEventHandle.OnRefreshMaxScoreHandle += RefreshMaxScore;
        Language.GetInstance().AddEvent(RefreshTileState);
        for (int i = 0; i < m_item_list.Count; i++)
        {
            var tile = m_item_list[i];
            int id = i + 1;
            var cover = tile.Find("cover");
            if (cover != null)
            {
                m_covers.Add(cover);
                cover.LocalRotation = CoverSwing;
                Rock(cover);
            }
            tile.GetComponent<Button>()?.AddListener(() => OnClickChoseGame(id));
        }
        if (!PuzzleTrio.Game.Core.StoredValue.Flag(KEY_GUIDE_GAMESTART))
        {
            Prefs.SetInt(KEY_GUIDE_GAMESTART, 1);
            OnClickChoseGame(4);
        }
    }

    // The covers' rocking only invites a choice: a screen left alone comes to rest, so it costs
    // nothing to show, and the next touch wakes it.
    private void WatchIdle()
    {
        var pointer = Input.mousePosition;
        bool touched = Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || pointer != m_lastPointer || Input.anyKeyDown;
        m_lastPointer = pointer;
        if (touched)
        {
            m_idle = 0;
            if (m_coversAtRest)
            {
                m_coversAtRest = false;
                foreach (var cover in m_covers) if (!cover.IsDestroyed) RockFromRest(cover);
            }
            return;
        }
        if (m_coversAtRest) return;
        m_idle += Time.unscaledDeltaTime;
        if (m_idle < CoverSettleAfter) return;
        m_coversAtRest = true;
        foreach (var cover in m_covers)
        {
            if (cover.IsDestroyed) continue;
            Tweens.Kill(cover);
            cover.DoLocalRotate(0f, CoverSettleTime).SetEase(Ease.OutSine).SetTarget(cover);
        }
    }

    private static void Rock(Node cover)
    {
        var rock = Tweens.Sequence().SetTarget(cover);
        rock.Append(cover.DoLocalRotate(-CoverSwing, 2f).SetEase(Ease.InOutSine));
        rock.Append(cover.DoLocalRotate(CoverSwing, 2f).SetEase(Ease.InOutSine));
        rock.SetLoops(-1);
    }

    // From wherever the settling left it: a swing out to the near side, then the usual rocking.
    private static void RockFromRest(Node cover)
    {
        Tweens.Kill(cover);
        float from = cover.LocalRotation;
        float seconds = 2f * MathF.Abs(CoverSwing - from) / (2f * CoverSwing);
        cover.DoLocalRotate(CoverSwing, MathF.Max(0.3f, seconds)).SetEase(Ease.InOutSine).SetTarget(cover)
            .OnComplete(() => { if (!cover.IsDestroyed) Rock(cover); });
    }

    /// <summary>Rewrites the four record labels from the best-score fields (one text each, any may be damaged).</summary>
    public void RefreshMaxScore(string[] array)
    {
        Text[] labels = [m_txt_maxScore01, m_txt_maxScore02, m_txt_maxScore03, m_txt_maxScore04];
        for (int i = 0; i < labels.Length; i++)
        {
            string field = i < array.Length ? array[i] : "0";
            if (!int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) v = 0;
            string suffix = i switch
            {
                0 => string.Format(CultureInfo.InvariantCulture, " {0}/150", v),
                2 => string.Format(CultureInfo.InvariantCulture, " {0}/1050", v),
                _ => " " + FormatScore(v),
            };
            Ui.Localize(labels[i], "TXT_NO_10003", suffix);
        }
        // The tiles' badges read the store; behind a running game they are refreshed when the list shows again.
        if (gamelist.ActiveSelf) RefreshTileState();
    }

    /// <summary>A score as the game shows it: plain below 1000, grouped by thousands from 1000.</summary>
    public static string FormatScore(int v) =>
        v < 1000 ? v.ToString(CultureInfo.InvariantCulture) : v.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Each tile's resume badge and statistics line.</summary>
    public void RefreshTileState()
    {
        var gm = GM.GetInstance();
        for (int i = 0; i < m_item_list.Count; i++)
        {
            var tile = m_item_list[i];
            int game = GameIdOfTile(i + 1);
            var entry = GameRegistry.Get(game);
            bool resumes = entry?.ReopensOnTile is { } reopens
                ? reopens(i + 1)
                : entry?.ResumesSavedGame == true && gm.HasSavedGame(game);
            tile.Find("resume")?.SetActive(resumes);
            var stats = tile.Find("stats")?.GetComponent<Text>();
            if (stats != null) stats.text = StatsLine(i + 1);
        }
    }

    public static string StatsLine(int tile)
    {
        var gm = GM.GetInstance();
        int game = GameIdOfTile(tile);
        int played = PlayCount(game);
        var (id, a, b) = tile switch
        {
            1 => (HomeText.STATS_LEVELS, Math.Max(0, gm.GetScoreRecord(1)).ToString(CultureInfo.InvariantCulture), "150"),
            3 => (HomeText.STATS_LEVELS, Math.Max(0, gm.GetScoreRecord(3)).ToString(CultureInfo.InvariantCulture), "1050"),
            _ => (HomeText.STATS_GAMES, played.ToString(CultureInfo.InvariantCulture), FormatScore(gm.GetScoreRecord(game))),
        };
        var text = HomeText.Get(id);
        // A table text with broken placeholders shows as it stands rather than stopping the screen.
        try { return string.Format(CultureInfo.InvariantCulture, text, a, b); }
        catch (FormatException) { return text; }
    }

    private static string PlayCountKey(int game) => KEY_PLAY_COUNT_PREFIX + game.ToString(CultureInfo.InvariantCulture);

    private static void AddPlayed(int game) => Prefs.SetInt(PlayCountKey(game), Counter.Add(PlayCount(game), 1));

    public static int PlayCount(int game)
    {
        int n = Prefs.GetInt(PlayCountKey(game), 0);
        return n < 0 ? 0 : n;
    }

    // Counted when its first move starts, so a game left untouched is not a game played.
    private void CountPlayed(int game)
    {
        if (GameRegistry.Get(game)?.CountsGames != true) return;
        if (GameRegistry.Get(game)?.MoveUnderWay == null)
        {
            AddPlayed(game);
            RefreshTileState();
            return;
        }
        m_uncounted.Add(game);
    }

    public void OnClickChoseGame(int id)
    {
        // Each game keeps its own saved game: opening one never costs another its game.
        Choose(id);
    }

    private void Choose(int id)
    {
        choseIdx = id;
        Utils.SafeCallback(OnClickHandle, 0);
    }

    public void LoadGame(int id, int value, bool isPageIn)
    {
        choseIdx = id;
        if (content.ActiveSelf && id != 1) ShowTopBtn(); else HideTopBtn();
        if (id == 0) return;
        foreach (var screen in m_gameDict.Values) screen.SetActive(false);
        var gm = GM.GetInstance();
        var entry = GameRegistry.Get(id);
        if (m_gameDict.TryGetValue(id, out var existing))
        {
            existing.SetActive(true);
            // The saved game of this game is resumed as it was; anything else starts afresh.
            bool resume = entry?.ResumesSavedGame == true && gm.HasSavedGame(id);
            // The resumed game is the one in progress again (the return button and the clock follow it).
            if (resume) gm.SetSavedGameID(id);
            else
            {
                entry?.StartNewGame(existing, value);
                if (!m_watched.Contains(id)) CountPlayed(id);
            }
        }
        else
        {
            if (entry == null) return;
            bool restoring = gm.HasSavedGame(id);
            var screen = Templates.Load(entry.Template, content);
            if (screen == null) return;
            // A merge game's screen starts its model itself; the others start at the tile's level.
            if (!entry.ResumesSavedGame && value != 0) entry.StartNewGame(screen, value);
            m_gameDict[id] = screen;
            // A saved game left untouched in an earlier run is still to be played: its first move counts.
            if (!restoring || entry.NoMoveYet?.Invoke(screen) == true) CountPlayed(id);
            // Restarts inside the game count too; the model says when it starts one.
            if (entry.WatchNewGames(screen, () => CountPlayed(id))) m_watched.Add(id);
        }
        if (isPageIn) PlayGameIn();
    }

    public void PlayGameIn()
    {
        Tweens.Kill(content);
        content.LocalScale = new Vector3(0.3f, 0.3f, 1);
        var enter = Tweens.Sequence().SetTarget(content);
        enter.Append(content.DoScale(new Vector3(1.1f, 1.1f, 1), 0.3f));
        enter.Append(content.DoScale(Vector3.One, 0.1f));
    }

    public void OnClickReturn()
    {
        int gameId = GM.GetInstance().GameId;
        if (gameId == 0)
        {
            HideTopBtn();
            Pages.GoHome();
            return;
        }
        if (m_gameDict.TryGetValue(gameId, out var screen))
            GameRegistry.Get(gameId)?.ReturnHandler(screen)?.Invoke(this);
    }

    /// <summary>True when the game's screen exists or can be built.</summary>
    public bool HasGame(int id) =>
        m_gameDict.ContainsKey(id) || (GameRegistry.Get(id) is { } entry && Templates.Exists(entry.Template));

    // Inside a game back acts as the return button; on the list it offers to quit.
    private void OnBack()
    {
        if (content.ActiveSelf) { OnClickReturn(); return; }
        UiUtils.ShowConfirmOrCancel(UiUtils.ExitGame, null, "TXT_NO_10029", true);
    }

    public void ShowTopBtn() => m_btn_return.node.SetActive(true);
    public void HideTopBtn() => m_btn_return.node.SetActive(false);
}
