using Engine.Animation;
using Engine.Objects;

namespace MapEditor;

/// <summary>
/// Shows a monster's animated model in a skeleton graphic, as the grid entry, the monster list entry and the
/// details panel do: the skeleton data "Enemy/" + its model is loaded, given to the graphic, which is initialised
/// afresh, and its first animation loops on track 0.
/// </summary>
public static class MonsterModel
{
    /// <summary>
    /// Loads and shows <paramref name="monster"/>'s model in <paramref name="graphic"/>; completes with the data shown, or
    /// null when it could not be loaded or <paramref name="stillWanted"/> (asked when the data arrives) says the view
    /// has moved on to another monster, so a slower earlier load never replaces a later one.
    /// </summary>
    public static async Task<SkeletonData> Show(SkeletonGraphic graphic, MonsterConfig monster, Func<bool> stillWanted = null)
    {
        if (graphic == null || monster == null || MapEditor.I == null)
        {
            return null;
        }
        SkeletonData data = await MapEditor.I.LoadMonsterModel("Enemy/" + monster.model);
        if (data == null || !graphic.IsAlive() || (stillWanted != null && !stillWanted()))
        {
            return null;
        }
        graphic.SkeletonDataAsset = data;
        graphic.Initialize(true);
        if (data.Animations.Count > 0)
        {
            graphic.AnimationState?.SetAnimation(0, data.Animations[0], true);
        }
        return data;
    }

    /// <summary>The scale a monster is shown at: its own <c>scale</c>, or when that is 0, 0.5 for class 0 and 1 for the larger classes.</summary>
    public static float DisplayScale(MonsterConfig monster) =>
        monster.scale != 0 ? (float)monster.scale : monster.type == 0 ? 0.5f : 1f;
}
