using Engine.Core;
using Game.Core;

namespace Game.Shop;

/// <summary>
/// The booster bar: one booster button shown at a time, out of those whose stored stock is above 0, and a switch
/// button that steps through them while there is more than one.
/// </summary>
public sealed class BoosterItemManager : SceneInstance<BoosterItemManager>
{
    public Entity? rootHolder;
    public Entity? container;
    public Entity? switchButton;
    public List<Entity> activeItems = new();
    int currentPos;

    public int CurrentPos => currentPos;
    /// <summary>The button shown now, or null when the bar is empty.</summary>
    public ActiveItemBtn? Shown => activeItems.Count > 0 ? activeItems[Math.Min(currentPos, activeItems.Count - 1)].GetBehaviour<ActiveItemBtn>() : null;

    GameEvents? events;
    Action<ItemType>? pickupCollected;

    // The bar hides its own entity while it is empty, so it hears pickups for as long as it exists, not only
    // while it is shown.
    protected override void OnCreated()
    {
        UpdateItemAmount();
        events = GameEvents.Of(Scene);
        events.PickupCollected += pickupCollected ??= _ => UpdateItemAmount();
    }

    protected override void OnDestroyed()
    {
        if (events != null) events.PickupCollected -= pickupCollected;
        events = null;
    }

    public void UpdateItemAmount()
    {
        activeItems.Clear();
        if (container != null)
        {
            var t = container.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).Entity;
                var btn = child.GetBehaviour<ActiveItemBtn>();
                if (btn != null && btn.IsAvailable()) activeItems.Add(child);
                else child.SetActive(false);
            }
        }
        switchButton?.SetActive(activeItems.Count > 1);
        if (activeItems.Count > 0) SetPos();
        rootHolder?.SetActive(activeItems.Count > 0);
    }

    public void Switch()
    {
        currentPos++;
        SetPos();
    }

    public void RemoveItem(Entity obj)
    {
        activeItems.Remove(obj);
        if (activeItems.Count > 0) SetPos();
        switchButton?.SetActive(activeItems.Count > 1);
        rootHolder?.SetActive(activeItems.Count > 0);
    }

    public void SetPos()
    {
        if (currentPos >= activeItems.Count) currentPos = 0;
        for (int i = 0; i < activeItems.Count; i++) activeItems[i].SetActive(i == currentPos);
    }
}
