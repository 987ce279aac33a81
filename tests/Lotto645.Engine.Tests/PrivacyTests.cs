/*
 * Checks two things about what the app leaves on disk: the access modes of its folders and saved
 * files, and the escaping of outside text before it is logged. The mode test uses real files under
 * a temporary folder and needs a system with Unix file modes; the escaping cases work on strings
 * alone.
 */
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Engine.Tests;

public sealed class PrivacyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-privacy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The escaping cases never create the folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Saved_files_are_the_user_s_alone_and_so_are_the_app_s_folders_old_ones_included()
    {
        var folders = AppFolders.UnderRoot(_dir);
        // A folder an older version made open to everyone.
        Directory.CreateDirectory(folders.ConfigPath);
        // C# has no octal literals, so the mode is parsed from text in base 8. Prepare must then
        // tighten a folder that already exists, not just create missing ones.
        File.SetUnixFileMode(folders.ConfigPath, (UnixFileMode)Convert.ToInt32("755", 8));

        Assert.Empty(folders.Prepare(new PlatformLog()));
        string prefs = Path.Combine(folders.ConfigPath, "prefs.json");
        AtomicFile.WriteAllText(prefs, "{}");

        Assert.Equal(AtomicFile.FileMode, File.GetUnixFileMode(prefs));
        Assert.All(folders.OwnFolders, d => Assert.Equal(AppFolders.FolderMode, File.GetUnixFileMode(d)));
    }

    /// <summary>
    /// A backslash is doubled, so a literal backslash and n in the text stays distinct from an
    /// escaped line break. The last case holds neighbours of the escaped ranges: U+0020, U+007E,
    /// U+00A0, U+2027 and U+202A must pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain text 그대로", "plain text 그대로")]
    [InlineData("https://a.kr/x\nINFO  forged line", "https://a.kr/x\\nINFO  forged line")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("HTTP/1.1 400 \u001b[31mred\u0007", "HTTP/1.1 400 \\u001b[31mred\\u0007")]
    [InlineData("del\u007f c1\u0085 ls\u2028", "del\\u007f c1\\u0085 ls\\u2028")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("", "")]
    [InlineData("\nfirst and last\n", "\\nfirst and last\\n")]
    [InlineData("edges \u001f \u0020 \u007e \u009f \u00a0 \u2027 \u202a", "edges \\u001f \u0020 \u007e \\u009f \u00a0 \u2027 \u202a")]
    public void Outside_text_is_logged_with_its_control_characters_escaped(string text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
        Assert.DoesNotContain(LogText.Escape(text), c => char.IsControl(c) || c is '\u2028' or '\u2029');
    }
}
