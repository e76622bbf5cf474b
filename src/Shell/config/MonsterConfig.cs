namespace MapEditor;

/// <summary>
/// A monster (table MonsterConfig): its skeleton <see cref="model"/> (loaded as "Enemy/" + model), its class
/// <see cref="type"/> (0 normal, 1 and 2 larger), element, mana and the attack, defence and hit points in
/// <see cref="attrs"/>.
/// </summary>
public sealed class MonsterConfig : BaseConfig
{
    public int id { get; set; }

    public Lang name { get; set; }

    public string icon { get; set; }

    public string model { get; set; }

    public int level { get; set; }

    public int type { get; set; }

    public double scale { get; set; }

    public int attackInterval { get; set; }

    public int attackEff { get; set; }

    public int attackHitEff { get; set; }

    public int elemType { get; set; }

    public int maxMP { get; set; }

    public int antibody { get; set; }

    public int[] skills { get; set; }

    public int[] attrs { get; set; }

    public int miss { get; set; }

    public int crit { get; set; }

    public override UniqueID UniqueID => id;
}
