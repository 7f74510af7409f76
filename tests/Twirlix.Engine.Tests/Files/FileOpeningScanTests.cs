using System.Text.RegularExpressions;

namespace Twirlix.Engine.Tests.Files;

/// <summary>Every file the game opens goes through the gate: a direct opening anywhere else in src/ fails here.</summary>
public partial class FileOpeningScanTests
{
    // The gate, and the one place that hands SQLite its file names.
    private static readonly string[] Allowed =
    [
        Path.Combine("src", "Twirlix.Engine", "Files", "FileGate.cs"),
        Path.Combine("src", "Twirlix.Engine", "Storage", "SqliteFiles.cs"),
    ];

    [Fact]
    public void No_file_in_src_is_opened_except_through_the_gate()
    {
        string root = RepoRoot();
        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            if (Allowed.Contains(relative) || relative.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = CommentOrString().Replace(lines[i], "");
                if (DirectOpening().IsMatch(code))
                {
                    found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }

        Assert.True(found.Count == 0, "files opened without Twirlix.Engine.Files.FileGate:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("using var s = new FileStream(path, FileMode.Open);")]
    [InlineData("byte[] b = File.ReadAllBytes(path);")]
    [InlineData("File.WriteAllText(path, text);")]
    [InlineData("File.AppendAllText(path, line);")]
    [InlineData("var h = File.OpenHandle(path, FileMode.Open);")]
    [InlineData("using var r = File.OpenRead(path);")]
    [InlineData("File.Copy(a, b);")]
    [InlineData("using var w = new StreamWriter(path);")]
    [InlineData("using var r = new StreamReader(path, Encoding.UTF8);")]
    [InlineData("using var s = new FileInfo(path).OpenRead();")]
    [InlineData("var b = new SqliteConnectionStringBuilder { DataSource = path };")]
    [InlineData("var c = new SqliteConnection($\"Data Source={path}\");")]
    [InlineData("IntPtr io = SDL_IOFromFile(path, \"rb\");")]
    public void The_scan_finds_each_way_of_opening_a_file(string line) =>
        Assert.Matches(DirectOpening(), CommentOrString().Replace(line, ""));

    [Theory]
    [InlineData("using var s = FileGate.Open(path, FileMode.Open, FileAccess.Read, FileShare.Read, log);")]
    [InlineData("File.Move(temp, path, overwrite: true);")]
    [InlineData("if (File.Exists(path)) { File.Delete(path); }")]
    [InlineData("Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8));")]
    [InlineData("// File.ReadAllBytes(path) would block on a pipe")]
    [InlineData("log.Error(\"File.Copy(a, b) failed\");")]
    public void The_scan_lets_the_rest_be(string line) =>
        Assert.DoesNotMatch(DirectOpening(), CommentOrString().Replace(line, ""));

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Twirlix.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no folder above the tests holds Twirlix.slnx");
    }

    // Each way .NET, SQLite or SDL opens a file by name; a stream writer over a stream already open is no opening.
    [GeneratedRegex("""new\s+FileStream\s*\(|\bFile\s*\.\s*(Open\w*|Read\w*|WriteAll\w*|AppendAll\w*|AppendText|CreateText|Create|Copy)\s*\(|new\s+Stream(Reader|Writer)\s*\((?!\s*Console\.)|\.(OpenRead|OpenWrite|OpenText|CreateText|AppendText)\s*\(\s*\)|SqliteConnectionStringBuilder|Data Source\s*=|SDL_IOFromFile|SDL_Load\w*\s*\(\s*[^)]|SDL_Save\w*\s*\(""")]
    private static partial Regex DirectOpening();

    // Strings and comments are dropped before the scan, so a message or a remark naming a call is not taken for one;
    // the SQLite keyword is looked for before that, inside its string.
    [GeneratedRegex("""//.*$|"(?![^"]*Data Source)(?:[^"\\]|\\.)*"|'(?:[^'\\]|\\.)'""")]
    private static partial Regex CommentOrString();
}
