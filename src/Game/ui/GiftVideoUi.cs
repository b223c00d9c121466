/*
 * Assembles two coin-for-video buttons out of UiKit pieces and hands their parts to the behaviours
 * that run them. Both builders follow one path: a holder entity gets the behaviour, the button is
 * built under it with that behaviour's WatchVideoAd as its click, and the behaviour's fields are
 * then filled. Texts left empty here are written later by the behaviours themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>Builds the video buttons of the menus: the start menu's free-coins gift (with its cool-down) and the shop's video button.</summary>
public static class GiftVideoUi
{
    public static UiButton Build(UiKit kit, Entity menu)
    {
        var anchor = new Vector2(0f, 1f);
        var group = kit.Child(menu, "GiftVideo");
        var box = group.AddBehaviour<UiElement>();
        box.Place(anchor, new Vector2(0f, 1f), new Vector2(250, 120), new Vector2(30, -60));
        // The behaviour sits on the group rather than on the button: its update switches the
        // button's entity on and off, and the group has to stay active for that update to go on
        // running.
        var gift = group.AddBehaviour<GiftVideoAd>();
        var button = kit.Button(group, "", new Vector2(0.5f, 0.5f), new Vector2(240, 72), Vector2.Zero, gift.WatchVideoAd, primary: false);
        gift.button = button;
        gift.container = button.Entity;
        var reward = kit.Child(button.Entity, "Reward");
        reward.AddBehaviour<UiElement>().Stretch();
        kit.Text(reward, "FREE COINS", 20, new Vector2(0.5f, 0f), new Vector2(220, 30), new Vector2(0, 20), UiKit.TitleColor);
        kit.Icon(reward, "icon_coin", new Vector2(0.5f, 0f), new Vector2(26, 26), new Vector2(-40, 48));
        gift.rewardedTxt = kit.Text(reward, "", 22, new Vector2(0.5f, 0f), new Vector2(80, 30), new Vector2(28, 48), align: TextAlign.Left);
        kit.Text(reward, "VIDEO", 14, new Vector2(1f, 1f), new Vector2(60, 20), new Vector2(-38, -14), UiKit.TextColor.WithAlpha(0.7f));
        // Reward and Counter fill the same button and take turns: GiftVideoAd shows the first when
        // the cool-down has passed and the second while it runs.
        gift.rewardObj = reward;
        var counter = kit.Child(button.Entity, "Counter");
        counter.AddBehaviour<UiElement>().Stretch();
        kit.Text(counter, "NEXT GIFT IN", 18, new Vector2(0.5f, 0f), new Vector2(220, 30), new Vector2(0, 20));
        gift.timeCounterTxt = kit.Text(counter, "", 24, new Vector2(0.5f, 0f), new Vector2(220, 30), new Vector2(0, 48), UiKit.TitleColor);
        gift.counterObj = counter;
        gift.anim = button.Entity.AddBehaviour<UiPulse>();
        return button;
    }

    /// <summary>The shop's "+5 for a video" button.</summary>
    public static UiButton BuildVideoReward(UiKit kit, Entity parent, Vector2 anchor, Vector2 offset)
    {
        var holder = kit.Child(parent, "VideoReward");
        holder.AddBehaviour<UiElement>().Place(anchor, new Vector2(0.5f), new Vector2(220, 52), offset);
        var item = holder.AddBehaviour<VideoRewardItem>();
        var b = kit.Button(holder, "", new Vector2(0.5f, 0.5f), new Vector2(220, 52), Vector2.Zero, item.WatchVideoAd, primary: false, fontSize: 20);
        item.but = b.Entity;
        item.button = b;
        // Looked up before the VIDEO text joins the button, so the only text the search can meet
        // is the button's own label.
        item.rewardedTxt = b.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
        item.rewardedTxt!.OffsetMin = new Vector2(36, 0);
        kit.Icon(b.Entity, "icon_coin", new Vector2(0f, 0.5f), new Vector2(26, 26), new Vector2(30, 0));
        kit.Text(b.Entity, "VIDEO", 16, new Vector2(1f, 0.5f), new Vector2(70, 24), new Vector2(-44, 0), UiKit.TextColor.WithAlpha(0.75f));
        return b;
    }
}
