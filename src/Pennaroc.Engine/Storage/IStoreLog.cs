namespace Pennaroc.Engine.Storage;

/// <summary>
/// Where the settings store reports what it did with the file. Called from the caller's thread on open and from
/// the store's writer thread afterwards, so an implementation must be thread safe.
/// </summary>
public interface IStoreLog
{
    void Info(string line);
    void Error(string line);
}
