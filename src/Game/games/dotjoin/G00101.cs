/*
 * Draws one chapter button and decides what a tap on it does. G001 calls Init and SetColor once
 * after creating it, then sets lock, number and stars from the player's records, and repeats those
 * three on later refreshes. A tap on an open chapter is raised through M001, which leads to its
 * level grid. A tap on a locked one offers to buy it when it has a price and the player has enough
 * diamonds; otherwise a toast says what is missing.
 */
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>One chapter button of the catalogue: name, label, levels passed, lock and price.</summary>
public sealed class G00101 : Component, ILookListener
{
    public int m_id;
    public int m_num;
    public int m_fullNum;
    public bool m_isActivity = true;
    public string strName = "";
    public string strMark = "";
    public Color? bgColor;
    public TG001? config;

    // ---- from the template ----
    public Image? m_image;
    public Image? m_iconcover;
    public Node? m_coin;
    public Text? m_txt_coinvalue;
    public Text? m_txt_name;
    public Text? m_txt_desc;
    /// <summary>Stars earned in the chapter (levels solved perfectly); not part of the badge.</summary>
    public Text? m_txt_stars;

    /// <summary>
    /// Applies the current lock state again, which reads the locked badge colour from the new look.
    /// </summary>
    public void OnLookChanged() => SetIsUnLock(m_isActivity);

    /// <summary>
    /// A chapter without a config counts as having no price, so it cannot be bought.
    /// </summary>
    public int Coin => config?.Coin ?? 0;

    public void Init(int id, int star, int num, int maxnum, string desc, string mark)
    {
        m_id = id;
        strName = desc;
        strMark = mark;
        config = DotJoinLevels.Chapter(id);
        // The chapter's own level count wins over the caller's. It must be set before SetNum,
        // which prints it.
        m_fullNum = config?.Levels ?? maxnum;
        SetNum(num);
    }

    public void SetColor(string color)
    {
        // "#" and other unparsable strings leave the button uncoloured.
        bgColor = ParseColor(color);
        if (m_image != null && bgColor is { } bg) m_image.color = bg;
        // White names on a light colour read by their outline: a shade of the colour dark enough for white.
        if (bgColor is { } face)
        {
            var rim = OutlineFor(face);
            if (m_txt_name != null) m_txt_name.outlineColor = rim;
            if (m_txt_desc != null) m_txt_desc.outlineColor = rim;
        }
    }

    /// <summary>The colour darkened until white text outlined with it has 4.5:1 contrast.</summary>
    public static Color OutlineFor(Color face)
    {
        var c = face;
        // Scaling the three channels by one factor keeps the hue. The cap of 40 passes ends the
        // loop in any case, at about 0.08 of the starting brightness (0.94 to the power 40). A
        // colour that is already dark enough comes back unchanged.
        for (int i = 0; i < 40 && ColorUtils.Contrast(Color.White, c) < 4.5; i++)
            c = new Color(c.R * 0.94f, c.G * 0.94f, c.B * 0.94f, 1);
        return c;
    }

    internal static Color? ParseColor(string html) => ColorUtils.TryParse(html, out var c) ? c : null;

    public void SetIsUnLock(bool isUnlock)
    {
        m_isActivity = isUnlock;
        var inner = m_iconcover?.node.Find("imgInner")?.GetComponent<Image>();
        var lockIcon = m_iconcover?.node.Find("iconLock");
        var text = m_iconcover?.node.Find("Text")?.GetComponent<Text>();
        if (isUnlock)
        {
            if (m_iconcover != null) m_iconcover.color = Color.White.WithAlpha(0.75f);
            // Without a parsed colour the inner disc is left as it is.
            if (inner != null && bgColor is { } bg) { inner.color = bg; inner.node.SetActive(true); }
            lockIcon?.SetActive(false);
            if (text != null) text.text = m_num.ToString(CultureInfo.InvariantCulture);
            m_coin?.SetActive(false);
            m_txt_desc?.node.SetActive(false);
        }
        else
        {
            if (m_iconcover != null) m_iconcover.color = Looks.Current.BadgeLocked;
            inner?.node.SetActive(false);
            lockIcon?.SetActive(true);
            if (text != null) text.text = "";
            // A locked chapter shows either its price or its description, not both: a price of 50
            // shows the coin, and 0 shows the description.
            bool priced = Coin > 0;
            m_coin?.SetActive(priced);
            if (m_txt_coinvalue != null) m_txt_coinvalue.text = Coin.ToString(CultureInfo.InvariantCulture);
            m_txt_desc?.node.SetActive(!priced);
        }
    }

    public void SetNum(int num)
    {
        m_num = num;
        // A mark of "0" stands for no mark. With mark "2", 3 passed and 20 levels the suffix is "
        // 2 (3/20)".
        string label = strMark == "0" ? "" : strMark;
        string suffix = string.Format(CultureInfo.InvariantCulture, " {0} ({1}/{2})", label, num, m_fullNum);
        Ui.Localize(m_txt_name, strName, suffix);
        var text = m_iconcover?.node.Find("Text")?.GetComponent<Text>();
        if (text != null) text.text = m_isActivity ? num.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void SetStars(int stars)
    {
        if (m_txt_stars == null) return;
        // Switches the parent node, so whatever sits beside the number disappears with it when
        // there are no stars.
        m_txt_stars.node.Parent?.SetActive(stars > 0);
        m_txt_stars.text = stars.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        SoundHelper.Play("btn_click");
        var model = M001.GetInstance();
        if (m_isActivity) { model?.RaiseClickLv(m_id); return; }
        int coin = Coin;
        if (coin <= 0) { ToastManager.Show(TEXT_FINISH_BEFORE, true); return; }
        // Said at once, with the free way in: asking first only to refuse after OK wastes a tap.
        if (!GM.GetInstance().isFullGEM(coin))
        {
            ToastManager.Show(Language.GetText(TEXT_NOT_ENOUGH) + "\n" + Language.GetText(TEXT_FINISH_BEFORE), false);
            return;
        }
        string message;
        // A translation with broken placeholders would throw here; the raw text is shown instead,
        // so the purchase can still be offered.
        try { message = string.Format(CultureInfo.InvariantCulture, Language.GetText("TXT_NO_10035"), coin); }
        catch (FormatException) { message = Language.GetText("TXT_NO_10035"); }
        UiUtils.ShowConfirmOrCancel(() => Buy(coin), null, message + "\n" + Language.GetText(TEXT_FINISH_BEFORE), false);
    }

    /// <summary>"Finish the previous chapter to unlock this one."</summary>
    public const string TEXT_FINISH_BEFORE = "TXT_NO_10008";
    /// <summary>"Not enough diamonds!"</summary>
    public const string TEXT_NOT_ENOUGH = "TXT_NO_10033";

    private void Buy(int coin)
    {
        // The button may be gone by the time OK is pressed, since InitLv destroys the chapter
        // buttons when the list is rebuilt.
        if (IsDestroyed) return;
        // The purchase reports its own result, so too few diamonds is handled here as well as
        // before the dialog. Results other than these two change nothing on screen.
        switch (M001.BuyChapter(m_id, coin))
        {
            case ChapterPurchase.TooFewDiamonds: ToastManager.Show(TEXT_NOT_ENOUGH, true); break;
            // The event reaches UpdateCheckPoint in G001, which reloads the scores and redraws the
            // chapter buttons, this one included.
            case ChapterPurchase.Bought: GlobalEventHandle.EmitDoRefreshCheckPoint(m_id); break;
        }
    }
}
