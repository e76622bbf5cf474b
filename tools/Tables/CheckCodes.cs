namespace Brindlewick.Tools.Tables;

/// <summary>The kinds of finding the checker adds to those of the table loader (see <c>ConfigIssue</c>).</summary>
public static class CheckCodes
{
    public const string LevelChapter = "level-chapter";
    public const string EventWarMissing = "event-war-missing";
    public const string MapColorMissing = "map-color-missing";
    public const string LangMissing = "lang-missing";
    public const string LangEmpty = "lang-empty";
    public const string SymbolSprite = "symbol-sprite";
    public const string MonsterSkeleton = "monster-skeleton";
    public const string MapType = "map-type";
    public const string MapId = "map-id";
    public const string MapMonsterId = "map-monster-id";
    public const string MapMonsterPlace = "map-monster-place";
    public const string MapMonsterOverrun = "map-monster-overrun";
    public const string MapSymbolKind = "map-symbol-kind";
    public const string MapSymbolState = "map-symbol-state";
}
