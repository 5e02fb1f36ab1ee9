using System.Text;

namespace Kelvaris.Engine.Logging;

/// <summary>
/// Writes the log of one run to a file, started empty each run. Every line is flushed so the file
/// still tells what happened when the process dies.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "kelvaris.log";

    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line) => _writer.WriteLine(Tag(level) + line);

    public void Dispose() => _writer.Dispose();

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "W ",
        LogLevel.Error => "E ",
        LogLevel.Debug => "D ",
        _ => "I ",
    };
}
