using MapEditor;

namespace Brindlewick.Tools.Tables;

/// <summary>The kinds of finding the checker adds to those of the table loader (see <c>ConfigIssue</c>); the map checks' are those of <see cref="MapChecks"/>.</summary>
public static class CheckCodes
{
    public const string LevelChapter = "level-chapter";
    public const string EventWarMissing = "event-war-missing";
    public const string MapColorMissing = "map-color-missing";
    public const string LangMissing = "lang-missing";
    public const string LangEmpty = "lang-empty";
    public const string SymbolSprite = "symbol-sprite";
    public const string MonsterSkeleton = "monster-skeleton";
    public const string MapType = MapChecks.MapType;
    public const string MapId = MapChecks.MapId;
    public const string MapMonsterId = MapChecks.MapMonsterId;
    public const string MapMonsterPlace = MapChecks.MapMonsterPlace;
    public const string MapMonsterOverrun = MapChecks.MapMonsterOverrun;
    public const string MapSymbolKind = MapChecks.MapSymbolKind;
    public const string MapSymbolState = MapChecks.MapSymbolState;
}
