#if STORE_STUB
namespace Pennaroc.Engine.Storage;
public interface IStoreLog { void Info(string line); void Error(string line); }
public sealed class SettingsStore : IDisposable {
  readonly Dictionary<string,object> _m = new();
  public static SettingsStore InMemory() => new();
  public int GetInt(string k, int d) { lock(_m) return _m.TryGetValue(k, out var v) && v is int i ? i : d; }
  public void SetInt(string k, int v) { lock(_m) _m[k]=v; }
  public string GetString(string k, string d) { lock(_m) return _m.TryGetValue(k, out var v) && v is string s ? s : d; }
  public void SetString(string k, string v) { lock(_m) _m[k]=v; }
  public void Save() {}
  public IReadOnlyList<KeyValuePair<string, object>> Snapshot() { lock(_m) return _m.ToList(); }
  public void Dispose() {}
}
#endif
