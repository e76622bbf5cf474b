namespace MapEditor;

/// <summary>The base of every configuration table record; each record type says which of its members is its key.</summary>
public class BaseConfig
{
    /// <summary>The record's key in its table; the base class has none.</summary>
    /// <exception cref="NotImplementedException">Always, for a type that does not override it.</exception>
    public virtual UniqueID UniqueID => throw new NotImplementedException(GetType().Name + " does not say which member is its key");
}
