using Engine.Core;
using Game.Core;

namespace Game.Props;

/// <summary>The open, closed and lock pictures a door switches between; a door never closes again.</summary>
public static class DoorPictures
{
    public static void ShowOpen(Entity door, Entity? open, Entity? closed, Entity? lockIcon)
    {
        open?.SetActive(true);
        closed?.SetActive(false);
        lockIcon?.SetActive(false);
        GameTrace.Begin(door.Scene, "door_opened")?.Ent("door", door).End();
    }
}
