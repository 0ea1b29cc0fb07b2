/*
 * Carries a prop from choice to effect. OnClickProp toggles the choice, and ControlPropsPannel
 * lifts or returns the board pieces and the button, which are listed in m_tranformObjs in between.
 * A later tap on a cell sets IsPlaying and reaches UseProps, which runs PlayUseProp first and asks
 * the model for the move only when the flight has ended. The resulting record goes to PlaySteps,
 * which lets input in again.
 */
using System.Globalization;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


// Props: choosing one lifts the board above the home screen's dimming; a tap on a cell flies
// the prop there, the model clears and settles at once, and the screen plays the record.
public sealed partial class G003
{
    /// <summary>
    /// Lifted board pieces, with the prop's button as the last entry; empty when nothing is lifted,
    /// which RefreshMap uses as its test.
    /// </summary>
    public readonly List<object> m_tranformObjs = new();

    public void OnClickProp(int type)
    {
        if (model.IsPlaying || model.HeartIndex != -1 || type < 1 || type > 3) return;
        if (!GM.GetInstance().isFullGEM(Constant.COMMON_CONFIG_PROP[type - 1]))
        {
            GameServices.ShowToast("TXT_NO_10033");
            return;
        }
        // A prop paid by a video is not offered while no video can be shown.
        if (model.CurPropId == 0 && Constant.COMMON_CONFIG_PROP[type - 1] == 0 && !VideoButton.Ready(m_pannel_props.Find("item" + type.ToString(CultureInfo.InvariantCulture)), GameServices.ShowToast)) return;
        // With a prop already chosen, a button that gets this far only cancels it: tapping 3 while
        // 1 is chosen leaves none chosen, not 3.
        if (model.CurPropId == 0)
        {
            // Set before the lift, because ControlPropsPannel finds the button by CurPropId.
            model.CurPropId = type;
            ControlPropsPannel(0);
        }
        else
        {
            model.CurPropId = 0;
            ControlPropsPannel(1);
        }
        UpdatePropButtons();
    }

    public void ControlPropsPannel(int isDel)
    {
        if (isDel == 0)
        {
            m_tranformObjs.Clear();
            foreach (var b in blocks) if (b != null) m_tranformObjs.Add(b.node);
            var btn = node.Find("m_adapt_body/GameBody/img_pros/item" + model.CurPropId.ToString(CultureInfo.InvariantCulture));
            if (btn != null) m_tranformObjs.Add(btn);
            GlobalEventHandle.EmitDoUseProps(false, m_tranformObjs);
            return;
        }
        // The button goes back to the props panel, the rest to gameBox. Only the last entry is
        // tested for being the button, so it must be added after the pieces.
        for (int i = 0; i < m_tranformObjs.Count; i++)
        {
            if (m_tranformObjs[i] is not EngineNode n || n.IsDestroyed) continue;
            bool isButton = i == m_tranformObjs.Count - 1 && n.Name.StartsWith("item", StringComparison.Ordinal);
            n.SetParent(isButton ? m_pannel_props : gameBox, true);
        }
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitDoUseProps(true, m_tranformObjs);
        UpdatePropButtons();
    }

    private void UpdatePropButtons()
    {
        for (int i = 1; i <= 3; i++)
        {
            // The chosen button may be lifted out of the panel above the dimming, so look there too.
            var btn = m_pannel_props.Find("item" + i.ToString(CultureInfo.InvariantCulture)) ?? LiftedPropButton(i);
            btn?.Find("selected")?.SetActive(model.CurPropId == i);
        }
    }

    private EngineNode? LiftedPropButton(int type)
    {
        string name = "item" + type.ToString(CultureInfo.InvariantCulture);
        foreach (var o in m_tranformObjs)
            if (o is EngineNode n && !n.IsDestroyed && n.Name == name) return n;
        return null;
    }

    private static string PropSound(int prop) => prop switch
    {
        3 => "eff_item_star",
        2 => "eff_item_hammer",
        _ => "eff_item_bomb",
    };

    private void UseProps(G00302 block) => PlayUseProp(block, model.CurPropId, () =>
    {
        // The model changes only here, so a restart that kills the flight leaves the prop
        // unapplied.
        var move = model.UseProp(block.Index);
        if (move == null)
        {
            // No move means PlaySteps will not run, so the lock taken by OnClickBlock is released
            // here.
            model.IsPlaying = false;
            return;
        }
        GameServices.Play(PropSound(move.Prop));
        Animations.Clear(move.Cleared);
        // Tied to the screen's node so that RefreshMap's kill drops the pending steps on a
        // restart.
        Tweens.DelayedCall(0.4f, () =>
        {
            UpdatePropButtons();
            PlaySteps(move, 0);
        }).SetTarget(node);
    });

    public void PlayUseProp(G00302 toBlock, int propID, Action callfunc)
    {
        var img = m_img_props[Math.Clamp(propID - 1, 0, 2)];
        var cellLocal = layer.WorldToLocal(toBlock.node.Position);
        // Prop 3 lands at gameBox's position whatever cell was tapped, prop 2 beside the cell,
        // prop 1 on it.
        Vector2 landLocal = propID switch
        {
            3 => layer.WorldToLocal(gameBox.Position),
            2 => cellLocal + new Vector2(80, -40),
            _ => cellLocal,
        };
        img.SetParent(layer, false);
        img.SetAsLastSibling();
        img.LocalPosition = new Vector3(landLocal.X, 700, 0);
        img.LocalScale = Vector3.One;
        img.LocalRotation = 0;
        var graphic = img.GetComponent<Image>();
        // Prop 3 ends its flight faded to 0, and the same image is reused.
        if (graphic != null) graphic.alpha = 1f;
        img.SetActive(true);
        // Falls from height 700 at 800 units a second: landing at -100 takes 1 s, and landing at
        // 700 is held to 0.05 s.
        float duration = MathF.Max(0.05f, MathF.Abs(700 - landLocal.Y) / 800f);
        var seq = Tweens.Sequence()
            .Append(img.DoLocalMove(new Vector3(landLocal, 0), duration).SetEase(Ease.OutBounce));
        if (propID == 3)
        {
            seq.AppendInterval(0.2f).Append(img.DoScale(15f, 0.5f));
            if (graphic != null) seq.Join(graphic.DoFade(0f, 0.5f));
        }
        else if (propID == 2)
        {
            seq.AppendInterval(0.2f).Append(img.DoLocalRotate(-50f, 0.2f)).Append(img.DoLocalRotate(40f, 0.1f));
        }
        seq.AppendCallback(() =>
        {
            img.SetActive(false);
            img.LocalScale = Vector3.One;
            img.LocalRotation = 0;
            callfunc();
        }).SetTarget(node);
    }
}
