using Kelvaris.ArtTool;

// Regenerates every picture under client/content/Art from the drawings in this project:
//   dotnet run --project tools/Kelvaris.ArtTool [-- --out FOLDER]
var content = ArtGenerator.FindContentRoot(Environment.CurrentDirectory);
var output = args.Length == 2 && args[0] == "--out" ? Path.GetFullPath(args[1]) : content;
if (args.Length >= 3 && args[0] == "--sheet")
{
    ArtGenerator.Sheet(content, args[1], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : "");
    return;
}

var (count, bytes) = ArtGenerator.Run(content, output);
Console.WriteLine($"{count} pictures written under {Path.Combine(output, ArtPaths.Root)} ({bytes / 1024} KiB)");
