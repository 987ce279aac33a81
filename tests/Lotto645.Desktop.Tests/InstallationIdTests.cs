/*
 * Checks that InstallationId.Get returns a well-formed id that stays the same between calls. The
 * id is derived from the first usable machine id file in the list it is given; when there is none,
 * a random id is made and kept in a fallback file in the config folder. The tests pass their own
 * file lists and folders, so the real machine id plays no part. A kept id that is damaged is moved
 * aside under a new name and replaced.
 */
using Lotto645.Desktop.Platform;

namespace Lotto645.Desktop.Tests;

public sealed class InstallationIdTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-id-" + Guid.NewGuid().ToString("N"));

    public InstallationIdTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Writes a stand-alone machine id file and returns its path, ready to go into the list given
    /// to Get.
    /// </summary>
    private string MachineIdFile(string name, string content)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, content);
        return path;
    }

    private static void AssertWellFormed(string id)
    {
        Assert.Equal(InstallationId.Length, id.Length);
        Assert.All(id, c => Assert.True(char.IsAsciiHexDigitLower(c), $"'{c}' in {id}"));
    }

    [Fact]
    public void The_id_is_stable_for_one_machine_and_never_the_machine_id_itself()
    {
        const string machine = "4c2f8a1e9b7d4e0f8a6c3b2d1e0f9a8b";
        // The line break at the end is part of the file, so Get has to cope with more than the
        // bare id.
        string file = MachineIdFile("machine-id", machine + "\n");
        string config = Path.Combine(_dir, "config");

        string first = InstallationId.Get(config, new[] { file });
        // A different config folder must give the same id, which shows that it comes from the
        // machine id and not from something stored.
        string again = InstallationId.Get(Path.Combine(_dir, "other-config"), new[] { file });

        AssertWellFormed(first);
        Assert.Equal(first, again);
        Assert.NotEqual(machine, first);
        // Looks for a leading piece as well, because an id that merely contained part of the
        // machine id would pass the comparison above.
        Assert.DoesNotContain(machine[..12], first);
        // This machine id differs from the first only in its last digit, c instead of b, and must
        // still give another id.
        Assert.NotEqual(first, InstallationId.Get(config, new[] { MachineIdFile("other", "4c2f8a1e9b7d4e0f8a6c3b2d1e0f9a8c") }));
        // The fallback file is written only when no machine id is found, so none may appear here.
        Assert.False(File.Exists(Path.Combine(config, InstallationId.FallbackFileName)));
    }

    [Fact]
    public void The_second_file_is_used_when_the_first_is_missing_or_empty()
    {
        // Spaces and a line break alone count as empty, and the search moves on to the next file.
        string empty = MachineIdFile("empty", "  \n");
        string dbus = MachineIdFile("dbus-id", "0123456789abcdef0123456789abcdef");
        string viaEmpty = InstallationId.Get(_dir, new[] { Path.Combine(_dir, "missing"), empty, dbus });
        // Equal to the id from the last file alone, so the missing and empty entries left no trace
        // in the result.
        Assert.Equal(InstallationId.Get(_dir, new[] { dbus }), viaEmpty);
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_made_once_and_kept()
    {
        string configA = Path.Combine(_dir, "a"), configB = Path.Combine(_dir, "b");
        // A list with only a missing path forces the fallback.
        var none = new[] { Path.Combine(_dir, "missing") };

        string a = InstallationId.Get(configA, none);
        AssertWellFormed(a);
        Assert.Equal(a, InstallationId.Get(configA, none));
        Assert.Equal(a, File.ReadAllText(Path.Combine(configA, InstallationId.FallbackFileName)));
        // Nothing ties the two folders together, so each keeps its own random id.
        Assert.NotEqual(a, InstallationId.Get(configB, none));
    }

    [Fact]
    public void A_damaged_kept_id_is_replaced()
    {
        var none = new[] { Path.Combine(_dir, "missing") };
        File.WriteAllText(Path.Combine(_dir, InstallationId.FallbackFileName), "not an id; rm -rf /");
        string id = InstallationId.Get(_dir, none);
        AssertWellFormed(id);
        Assert.Equal(id, InstallationId.Get(_dir, none));
    }

    /// <summary>Whatever stands in place of the kept id, a new one is made and the old content is kept beside it.</summary>
    [Theory]
    [InlineData("cut", "3f9a")]
    [InlineData("random", "\u0001\u00ff\u0010garbage")]
    [InlineData("empty", "")]
    [InlineData("upper case", "4C2F8A1E9B7D4E0F8A6C3B2D1E0F9A8C")]
    [InlineData("a folder", null)]
    public void A_damaged_kept_id_is_kept_aside_and_a_new_one_made(string kind, string? content)
    {
        var none = new[] { Path.Combine(_dir, "missing") };
        string path = Path.Combine(_dir, InstallationId.FallbackFileName);
        // Null content stands for a folder occupying the path where the id file belongs.
        if (content == null) Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        var log = new Lotto645.Engine.Platform.PlatformLog();

        string id = InstallationId.Get(_dir, none, log);

        AssertWellFormed(id);
        // The end of the name is matched by a wildcard, and GetFileSystemEntries finds the
        // set-aside item whether it is a file or a folder.
        string aside = Assert.Single(Directory.GetFileSystemEntries(_dir, InstallationId.FallbackFileName + ".unreadable-*"));
        if (content == null) Assert.True(Directory.Exists(aside), kind);
        else Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Entries, e => e.Level == Lotto645.Engine.Platform.LogLevel.Error && e.Message.Contains(path + " kept as", StringComparison.Ordinal));
        // The new id is the one kept from now on.
        Assert.Equal(id, InstallationId.Get(_dir, none, log));
        // Still a single item set aside: the second call accepted the new id instead of replacing
        // it again.
        Assert.Single(Directory.GetFileSystemEntries(_dir, InstallationId.FallbackFileName + ".unreadable-*"));
    }
}
