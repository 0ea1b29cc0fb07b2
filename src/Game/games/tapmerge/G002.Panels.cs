using PuzzleTrio.Engine.Tweening;
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// What opens over the board, all through the popup stack: the finish panel at the end and the
/// continue it may give, the pause dialog (also after the window lost focus), and the props,
/// which lift the blocks above the home screen's dimming layer.
/// </summary>
public sealed partial class G002
{
    private Node? m_pauseDialog;
    private bool m_pausedByFocus;

    public bool PauseDialogOpen => m_pauseDialog != null && !m_pauseDialog.IsDestroyed;

    // ---- the end of a game ----

    private void OpenFinish()
    {
        // The panel may outlive the screen (it went home behind it): a continue then buys nothing.
        if (TapMergeFinish.OpenFor(model.GetMapMaxNumber(),
                price => !node.IsDestroyed && !ContinueForDiamonds(price).Refused,
                () => { if (!node.IsDestroyed) ContinueForVideo(); }))
            return;
        // Without the finish panel the game goes straight to its result.
        G00200.Open(model.Score, model.MaxScore);
    }

    /// <summary>The continue for diamonds, paid and played; refused (nothing changed) when the player has too few.</summary>
    public GameEndRecord ContinueForDiamonds(int price)
    {
        int crossing = CrossingCell();
        return PlayContinue(model.ContinueForDiamonds(price, crossing), crossing);
    }

    /// <summary>The continue a watched video bought, played.</summary>
    public GameEndRecord ContinueForVideo()
    {
        int crossing = CrossingCell();
        return PlayContinue(model.ContinueForVideo(crossing), crossing);
    }

    // The block that reached the end line, while the mask has not slid all the way; −1 otherwise.
    private int CrossingCell() => m_mask.AnchoredPosition.Y > 0 ? FirstCrossingView() : -1;

    // The cleared cells burst, the board is pushed back.
    private GameEndRecord PlayContinue(GameEndRecord record, int crossing)
    {
        if (record.Refused) return record;
        if (crossing >= 0)
        {
            foreach (int cell in record.Cleared)
            {
                var view = blocks[cell];
                blocks[cell] = null;
                if (view == null) continue;
                Explode(view);
            }
            OnRandomCoin();
        }
        BackMap(3);
        return record;
    }

    private void Explode(G00201 view)
    {
        var particles = ParticlesControl.GetInstance();
        if (particles != null)
        {
            particles.PlayExplodeEffic(view.node.Position, view.img_block?.color ?? Color.White);
            FreeBlock(view);
            return;
        }
        // A burst in the block's colour: a copy that grows and fades while the view goes back to the pool.
        var burst = new Node("burst", m_map) { SizeDelta = view.node.SizeDelta, AnchoredPosition = view.node.AnchoredPosition };
        var img = burst.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.raycastTarget = false;
        img.color = view.img_block?.color ?? Color.White;
        FreeBlock(view);
        Tweens.Sequence()
            .Append(burst.DoScale(1.6f, 0.35f).SetEase(PuzzleTrio.Engine.Tweening.Ease.OutSine))
            .Join(img.DoFade(0f, 0.35f))
            .AppendCallback(() => Node.Destroy(burst))
            .SetTarget(burst);
    }

    // ---- pause ----

    public void OnClickReturn(object? obj)
    {
        if (PauseDialogOpen) return;
        model.IsPuase = true;
        SaveOffset(true);
        void Home()
        {
            m_pauseDialog = null;
            // The game in progress stays saved: its tile resumes it, held still until the next shot.
            model.IsPuase = false;
            model.IsStart = false;
            GM.GetInstance().ResetConsumeCount();
            // Going home resets the chooser, its return button too.
            Pages.GoHome();
        }
        void Restart()
        {
            m_pauseDialog = null;
            model.Restart();
        }
        void Continue()
        {
            m_pauseDialog = null;
            model.IsPuase = false;
        }
        var pause = DialogManager.Instance != null ? UiUtils.ShowPause(model.Score, Home, Restart, Continue) : null;
        pause?.SetTitle("TXT_NO_10016");
        m_pauseDialog = pause?.node;
        // No popup stack to hold the dialog: play on rather than stay paused behind nothing.
        if (m_pauseDialog == null) model.IsPuase = false;
    }

    // The pause dialog closes itself before it calls back; one still open when a new game starts is closed here.
    private void CloseOwnPause()
    {
        if (PauseDialogOpen) TapMergePanels.ClosePopup(m_pauseDialog!);
        m_pauseDialog = null;
    }

    // A player who switches windows must not come back to a lost game.
    private void OnFocusChanged(bool focused)
    {
        if (!node.ActiveInHierarchy) return;
        if (!focused)
        {
            if (model.IsStart && !model.IsGameOver && !model.IsPuase)
            {
                model.IsPuase = true;
                m_pausedByFocus = true;
                SaveOffset(true);
            }
            return;
        }
        if (!m_pausedByFocus) return;
        m_pausedByFocus = false;
        OnClickReturn(null);
    }

    // ---- props ----

    public void OnClickProp(int type)
    {
        if (model.IsPlaying || !model.IsStart) return;
        if (model.CurPropId == 0)
        {
            model.CurPropId = type;
            model.IsPuase = true;
            ControlPropsPannel(0);
        }
        else
        {
            model.CurPropId = 0;
            model.IsPuase = false;
            ControlPropsPannel(1);
        }
    }

    private void ControlPropsPannel(int isDel)
    {
        if (isDel == 0)
        {
            m_tranformObjs.Clear();
            foreach (var b in blocks)
            {
                if (b == null) continue;
                b.AddClickListener();
                m_tranformObjs.Add(b.node);
            }
            var button = m_pannel_props.Find("img_pros/item" + model.CurPropId.ToString(CultureInfo.InvariantCulture));
            if (button != null) m_tranformObjs.Add(button);
            // Blocks take taps while a prop is chosen; the board's tap area steps aside.
            m_touchArea.SetActive(false);
            GlobalEventHandle.EmitDoUseProps(false, m_tranformObjs);
            return;
        }
        foreach (var o in m_tranformObjs)
        {
            if (o is not Node n || n.IsDestroyed) continue;
            var block = n.GetComponent<G00201>();
            if (block != null)
            {
                block.RemoveClick();
                if (n.Parent != m_map) n.SetParent(m_map, true);
            }
            else if (n.Parent?.Name != "img_pros")
            {
                var holder = m_pannel_props.Find("img_pros");
                if (holder != null) n.SetParent(holder, true);
            }
        }
        m_touchArea.SetActive(true);
        var list = new List<object>(m_tranformObjs);
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitDoUseProps(true, list);
    }
}
