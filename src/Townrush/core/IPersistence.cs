namespace Townrush.Core;

/// <summary>Single values under text keys, stored as JSON text.</summary>
public interface IPersistence
{
    bool Has(string key);

    T Get<T>(string key, T initial);

    void Set<T>(string key, T value, bool flush);

    void Remove(string key);

    void RemoveAll();
}
