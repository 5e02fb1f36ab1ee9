namespace Kelvaris.Server.Storage;

/// <summary>A write that did not reach the database; nothing of it was kept.</summary>
internal sealed class StorageException(string message, Exception? inner = null) : Exception(message, inner);
