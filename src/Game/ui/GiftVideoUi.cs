using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>Builds the start menu's free-coins video button.</summary>
public static class GiftVideoUi
{
    public static UiButton? Build(UiKit kit, Entity menu) => null;
}
