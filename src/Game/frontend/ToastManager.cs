using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using Vornik.Config;
using Vornik.Diagnostics;

/// <summary>
/// Short messages that need no answer (toasts, stacked above each other, each living 2.5 s) and
/// the banner that announces a finished achievement or daily task, one at a time.
/// </summary>
public sealed class ToastManager : Component
{
    public const float ToastLife = 2.5f;
    public const float FadeDelay = 0.5f;
    public const float BannerDrop = 190f;
    public const float BannerHold = 2f;

    private static readonly RunSlot<ToastManager?> s_instanceSlot = new();
    private static ToastManager? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public string ToastPrefab = "Prefabs/Toast";
    public string TenesmusPrefab = "Prefabs/Tenesmus";
    public Node? m_parent;
    /// <summary>Toasts on screen, newest first.</summary>
    public readonly List<Toast> ToastList = new();
    /// <summary>Banner texts waiting; the first is on screen.</summary>
    public readonly List<string> TenesmusList = new();

    public static ToastManager? GetInstance() => s_instance;

    protected override void Awake()
    {
        s_instance = this;
        m_parent ??= node;
        AchiveData.ShowToast = ShowAT;
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        s_instance = null;
        AchiveData.ShowToast = null;
    }

    /// <summary>Shows a toast; with isID the message is a text id.</summary>
    public static void Show(string msg, bool isID = false)
    {
        var m = s_instance;
        if (m == null) { Debugger.LogWarning("ToastManager.Show no toast layer: " + msg); return; }
        m.CreatToast(isID ? Language.GetText(msg) : msg ?? "");
    }

    /// <summary>Announces a finished achievement (type 0, id = its kind) or daily task (other types, id = the task).</summary>
    public static void ShowAT(int type, int id)
    {
        var m = s_instance;
        if (m == null) return;
        var text = type == 0 ? AchievementText(id) : TaskText(id);
        if (text == null) return;
        m.TenesmusList.Add(text);
        if (m.TenesmusList.Count == 1) m.CreatTenesmus();
    }

    private static string? TaskText(int id)
    {
        if (!Configs.TTasks.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row))
        {
            Debugger.LogWarning($"ToastManager.ShowAT no task {id}");
            return null;
        }
        return Format(Language.GetText("TXT_NO_10044"), Format(Language.GetText(row.Desc), row.Value));
    }

    private static string? AchievementText(int kind)
    {
        if (!AchiveData.GetInstance().TryGet(kind, out var rec)
            || !Configs.TAchives.TryGetValue(rec.key.ToString(CultureInfo.InvariantCulture), out var row))
        {
            Debugger.LogWarning($"ToastManager.ShowAT no achievement of kind {kind}");
            return null;
        }
        return Format(Language.GetText("TXT_NO_10043"), Format(Language.GetText(row.Title), row.Value));
    }

    // A text with broken placeholders shows as written rather than not at all.
    private static string Format(string pattern, object arg)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, arg); }
        catch (FormatException) { return pattern; }
    }

    private void CreatToast(string str)
    {
        var n = Templates.Load(ToastPrefab, m_parent);
        var toast = n?.GetComponent<Toast>();
        if (toast == null) { if (n != null) Node.Destroy(n); return; }
        ToastList.Insert(0, toast);
        toast.InitToast(str, () => { ToastList.Remove(toast); Node.Destroy(toast.node); });
        ToastMove(Style.ToastMoveTime);
    }

    private void ToastMove(float time)
    {
        for (int i = 0; i < ToastList.Count; i++)
        {
            var t = ToastList[i];
            float h = t.image?.node.Height ?? t.node.Height;
            t.MoveTo((i + 1) * (h + 10), time);
        }
    }

    private void CreatTenesmus()
    {
        if (TenesmusList.Count == 0) return;
        SoundHelper.Play("addstar");
        var n = Templates.Load(TenesmusPrefab, m_parent);
        var banner = n?.GetComponent<Tenesmus>();
        if (banner == null)
        {
            if (n != null) Node.Destroy(n);
            TenesmusList.Clear();
            return;
        }
        if (banner.text != null) banner.text.text = TenesmusList[0];
        banner.pos = n!.LocalPosition;
        var pos = banner.pos;
        n.DoLocalMove(new Vector3(0, pos.Y - BannerDrop, pos.Z), 0.2f).SetEase(Ease.Linear).SetUpdate(true);
        Tweens.Sequence().AppendInterval(BannerHold)
            .Append(n.DoLocalMove(new Vector3(0, pos.Y, pos.Z), 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                Node.Destroy(n);
                if (TenesmusList.Count > 0) TenesmusList.RemoveAt(0);
                CreatTenesmus();
            })
            .SetUpdate(true).SetTarget(n);
    }
}

/// <summary>One toast: a text on a background.</summary>
public sealed class Toast : Component
{
    public Image? image;
    public Text? text;
    private Tween? m_move;

    public void InitToast(string str, Action done)
    {
        if (text != null) text.text = str;
        if (image == null) { Tweens.DelayedCall(ToastManager.ToastLife, done).SetUpdate(true).SetTarget(node); return; }
        // Eased in, so the message stays readable for most of its life and then melts away.
        text?.DoFade(0, ToastManager.ToastLife - ToastManager.FadeDelay).SetDelay(ToastManager.FadeDelay).SetEase(Ease.InQuad).SetUpdate(true);
        image.DoFade(0, ToastManager.ToastLife - ToastManager.FadeDelay).SetDelay(ToastManager.FadeDelay).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(done);
    }

    internal void MoveTo(float y, float time)
    {
        m_move?.Kill();
        m_move = node.DoLocalMoveY(y, time).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}

/// <summary>The achievement and task banner.</summary>
public sealed class Tenesmus : Component
{
    public Text? text;
    /// <summary>Where it rests (above the visible area), taken when it is created.</summary>
    public Vector3 pos;
}
