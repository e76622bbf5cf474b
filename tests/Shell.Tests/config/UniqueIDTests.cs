/*
 * Checks UniqueID, a key that holds either an integer or a text, and its use in a table. The value
 * pairs pass through Key and are compared with Equals, == and the hash code; the other tests use
 * such keys in an ordered dictionary and read the key of a bare BaseConfig.
 */
using MapEditor;

namespace Shell.Tests.config;

public sealed class UniqueIDTests
{
    public static TheoryData<object, object, bool> Pairs => new()
    {
        { 5, 5, true },
        { 5, 6, false },
        { "5", "5", true },
        { "a", "A", false },
        { 5, "5", false },
        { 0, "", false },
        { 0, null, false },
        { null, null, true },
    };

    /// <summary>
    /// Null is not an int and so takes the text constructor, which is how the pair 0 and null sets
    /// an integer key against a null text.
    /// </summary>
    private static UniqueID Key(object value) => value is int i ? new UniqueID(i) : new UniqueID((string)value);

    [Theory]
    [MemberData(nameof(Pairs))]
    public void KeysCompareByValueAndNeverAcrossKinds(object left, object right, bool equal)
    {
        Assert.Equal(equal, Key(left).Equals(Key(right)));
        Assert.Equal(equal, Key(left) == Key(right));
        // Equal keys must share a hash code for dictionary lookups to work; unequal keys may share
        // one too, so they are not checked.
        if (equal)
        {
            Assert.Equal(Key(left).GetHashCode(), Key(right).GetHashCode());
        }
    }

    [Fact]
    public void ATableKeyedByIntegersFindsNothingForTheDigitsAsText()
    {
        var table = new OrderedDictionary<UniqueID, string> { [5] = "five", ["x"] = "ex" };
        Assert.True(table.ContainsKey(5));
        Assert.False(table.ContainsKey("5"));
        Assert.True(table.ContainsKey("x"));
        Assert.Equal("5", new UniqueID(5).ToString());
        Assert.Equal("-12", new UniqueID(-12).ToString());
        Assert.Equal("BattleSnow", new UniqueID("BattleSnow").ToString());
    }

    [Fact]
    public void TheBaseRecordHasNoKey()
    {
        Assert.Throws<NotImplementedException>(() => new BaseConfig().UniqueID);
    }
}
