namespace Vitrine.Engine;

/// <summary>Int, float and string values by key, persisted on every write.</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string file, Logging.Log log) { }
}
