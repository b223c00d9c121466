using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Levels;
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Props;

namespace Game.Editor;

/// <summary>
/// Checks that a play level can open its exit: the keys it needs (<see cref="LevelMissionManager.keyNeedCollect"/>)
/// can all be found, counted the way the game deals them, and no key is dealt to a group without a brick left for it.
/// Keys are counted only when they are certain whatever the random deal does: keys fixed in a brick's slot, key
/// pickups placed in the level, the one key <see cref="SetRandomItemForBrickGroup"/> hides in any brick, and the keys
/// of its groups minus the group bricks that may already hold something (those placements would be lost).
/// </summary>
public static class LevelKeyCheck
{
    /// <summary>Checks every play level of the worlds table (levels/worldW/levelL.json) of a loaded content folder:
    /// its keys here, its stages and chasers in <see cref="LevelStageCheck"/>, its way to the exit and
    /// its crowded cells in <see cref="LevelLayoutCheck"/>.</summary>
    public static void CheckPlayLevels(string folder, ContentCatalogue catalogue, ContentErrorList errors)
    {
        foreach (var (w, l) in catalogue.Worlds.AllLevels())
        {
            if (catalogue.LevelInfo(WorldsTable.LevelPath(w, l)) is not { } info) continue; // reported by the loader
            string path = Path.Combine(folder, info.File);
            JNode? json = File.Exists(path) ? JsonText.Parse(info.File, File.ReadAllText(path), new ContentErrorList()) : null;
            Check(info.File, info.Root, json, errors);
            LevelStageCheck.Check(info.File, info.Root, json, errors);
            LevelLayoutCheck.Check(info.File, info.Root, json, info.Columns, info.Rows, errors);
        }
    }

    /// <summary>Adds every problem of the level <paramref name="root"/> (built from <paramref name="json"/>, the
    /// parsed file) to <paramref name="errors"/>, placed at the line of the setting it is about.</summary>
    public static void Check(string file, Entity root, JNode? json, ContentErrorList errors)
    {
        var exits = new List<DoorFinishLevel>();
        root.GetBehavioursInChildren(exits, includeInactive: true);
        bool needsKeys = exits.Exists(d => d.openByKey);
        var mission = root.GetBehaviourInChildren<LevelMissionManager>(includeInactive: true);
        JNode? missionNode = Setting(json, nameof(LevelMissionManager), 0);
        JNode at = missionNode?["keyNeedCollect"] ?? missionNode ?? json?["settings"] ?? json?["grid"] ?? json ?? Fallback;
        if (exits.Count == 0 || !needsKeys) return; // no exit is reported by the required tags; an unlocked exit needs no key
        if (mission == null)
        {
            errors.Add(file, at.Line, at.Column, "the exit opens with keys but the level has no LevelMissionManager setting to count them (add { \"type\": \"LevelMissionManager\", \"keyNeedCollect\": N })");
            return;
        }

        // Every slot of the level, and whether its brick stands at the start (bricks of later stages are not dealt to).
        var slots = new List<(SpawnItemObject Slot, bool Active)>();
        CollectSlots(root, true, slots);
        var filled = new HashSet<SpawnItemObject>();
        int fixedKeys = 0;
        foreach (var (slot, _) in slots)
        {
            if (slot.spawnItem == null) continue;
            filled.Add(slot);
            if (IsKey(slot.spawnItem)) fixedKeys++;
        }

        int looseKeys = 0;
        var items = new List<Item>();
        root.GetBehavioursInChildren(items, includeInactive: true);
        foreach (var item in items) if (item.itemType == ItemType.Key) looseKeys++;

        // An enemy that drops a key when it dies (a boss guarding the exit) makes one for certain: it must be beaten.
        int droppedKeys = 0;
        var enemies = new List<EnemyController>();
        root.GetBehavioursInChildren(enemies, includeInactive: true);
        foreach (var enemy in enemies) if (IsKey(enemy.dropItemWhenDie)) droppedKeys++;

        int dealtKeys = 0;
        var deals = new List<SetRandomItemForBrickGroup>();
        root.GetBehavioursInChildren(deals, includeInactive: true);
        for (int d = 0; d < deals.Count; d++)
        {
            var deal = deals[d];
            JNode? dealNode = Setting(json, nameof(SetRandomItemForBrickGroup), d);
            int extraFilled = 0; // slots the random deal may have filled before a group, wherever they are
            if (deal.spawnKeyToWall && IsKey(deal.keyItem))
            {
                int standing = slots.Count(s => s.Active);
                int free = slots.Count(s => s.Active && !filled.Contains(s.Slot));
                var keyAt = dealNode?["spawnKeyToWall"] ?? dealNode ?? at;
                if (standing == 0)
                    errors.Add(file, keyAt.Line, keyAt.Column, "spawnKeyToWall hides a key in a brick, but no brick stands at the start");
                else if (free == standing) dealtKeys++; // with a brick already holding an item the key might land there and be lost
                extraFilled = standing > 0 ? 1 : 0;
            }

            var earlier = new List<(HashSet<SpawnItemObject> Slots, int Placed)>();
            for (int g = 0; g < deal.groupSpawnItem.Length; g++)
            {
                var group = deal.groupSpawnItem[g];
                if (group?.asBrickGroup == null) continue;
                var groupNode = dealNode?["groupSpawnItem"] is { IsArray: true } list && g < list.Items.Count ? list.Items[g] : dealNode ?? at;
                var own = new List<(SpawnItemObject Slot, bool Active)>();
                CollectSlots(group.asBrickGroup, ActiveInLevel(group.asBrickGroup, root), own);
                var groupSlots = own.Where(s => s.Active).Select(s => s.Slot).ToHashSet();

                int maybeTaken = extraFilled + groupSlots.Count(filled.Contains);
                foreach (var (otherSlots, placed) in earlier) maybeTaken += Math.Min(placed, otherSlots.Count(groupSlots.Contains));
                maybeTaken = Math.Min(maybeTaken, groupSlots.Count);

                int offset = 0, keysMade = 0;
                foreach (var entry in group.spawnItemList)
                {
                    int amount = Math.Max(0, entry.amount);
                    int made = Math.Clamp(groupSlots.Count - offset, 0, amount);
                    if (IsKey(entry.item))
                    {
                        keysMade += made;
                        if (made < amount)
                            errors.Add(file, groupNode.Line, groupNode.Column,
                                $"group {g + 1} deals {amount} key(s) but only {made} of its {groupSlots.Count} standing brick(s) are left for them "
                                + $"({offset} placement(s) come first); add bricks to the group or deal fewer items");
                    }
                    offset += amount;
                }
                dealtKeys += Math.Max(0, keysMade - maybeTaken);
                earlier.Add((groupSlots, Math.Min(offset, groupSlots.Count)));
            }
        }

        int found = fixedKeys + looseKeys + droppedKeys + dealtKeys;
        if (found < mission.keyNeedCollect)
            errors.Add(file, at.Line, at.Column,
                $"the exit needs {mission.keyNeedCollect} key(s) (keyNeedCollect) but only {found} can surely be found: "
                + $"{fixedKeys} fixed in bricks, {looseKeys} placed as pickups, {droppedKeys} dropped by enemies, {dealtKeys} dealt to bricks by SetRandomItemForBrickGroup");
    }

    public static readonly JNode Fallback = JsonText.Parse("(none)", "{}", new ContentErrorList())!;

    static bool IsKey(Entity? item) => item?.GetBehaviour<Item>() is { itemType: ItemType.Key };

    static void CollectSlots(Entity e, bool active, List<(SpawnItemObject, bool)> slots)
    {
        active &= e.ActiveSelf;
        if (e.GetBehaviour<SpawnItemObject>() is { } slot) slots.Add((slot, active));
        for (int i = 0; i < e.Transform.ChildCount; i++) CollectSlots(e.Transform.GetChild(i).Entity, active, slots);
    }

    /// <summary>Whether the parents of <paramref name="e"/> up to the level root are all active.</summary>
    static bool ActiveInLevel(Entity e, Entity root)
    {
        for (var t = e.Transform.Parent; t != null; t = t.Parent)
        {
            if (!t.Entity.ActiveSelf) return false;
            if (t.Entity == root) break;
        }
        return true;
    }

    /// <summary>The n-th "settings" entry of the given behaviour type in the level file, if there is one.</summary>
    static JNode? Setting(JNode? json, string type, int n)
    {
        if (json?["settings"] is not { IsArray: true } settings) return null;
        foreach (var s in settings.Items)
            if (s.IsObject && s["type"] is { IsString: true } t && t.Text == type && n-- == 0) return s;
        return null;
    }
}
