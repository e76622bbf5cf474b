namespace Brindlewick.Content;

/// <summary>A kind of monster of the sample tables: its language key, skeleton model, element (0 fire, 1 water, 2 wood, 3 light, 4 dark) and name.</summary>
public sealed record SampleSpecies(string Key, string Model, int Element, Text5 Name)
{
    /// <summary>The monster class of the model: 0 small, 1 larger, 2 boss-sized.</summary>
    public int Class => MonsterSkeletons.ClassOf(Model);

    /// <summary>The language key of the name.</summary>
    public string NameKey => "Monster." + Key;
}
