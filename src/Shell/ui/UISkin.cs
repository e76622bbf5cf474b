using Engine.Objects;

/// <summary>
/// The skins a UI element can wear, each a list of element layouts (<see cref="RectInfo"/>); the game
/// script picks one by <see cref="currSkinId"/> and applies its layouts.
/// </summary>
public class UISkin : Behaviour
{
    public List<SkinInfo> dicSkinInfo = new();

    public int currSkinId;

    public SkinInfo currSkin;

    /// <summary>Reads the entry of <see cref="dicSkinInfo"/> whose id is <see cref="currSkinId"/> (null when none); writes <see cref="currSkin"/>.</summary>
    public SkinInfo CurrSkin
    {
        get
        {
            foreach (SkinInfo skin in dicSkinInfo)
            {
                if (skin != null && skin.id == currSkinId)
                {
                    return skin;
                }
            }
            return null;
        }
        set => currSkin = value;
    }
}
