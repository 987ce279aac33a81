/*
 * Checks how the pictures and documents folders are found from the XDG user-dirs file. The first
 * theory feeds file text straight to UserDirs.Find, where null means that no usable folder is
 * named. The other tests go through AppFolders.FromEnvironment with a made-up environment and a
 * real file below a temporary root, and show the fallbacks to Pictures and Documents.
 */
using Lotto645.Engine.Storage;

namespace Lotto645.Engine.Tests;

public class UserDirsTests
{
    private const string Key = "XDG_PICTURES_DIR";

    /// <summary>
    /// A value counts when it is in double quotes and starts with $HOME/ or a slash. A slash at the
    /// end is dropped and \" becomes a plain quote. Home itself, with or without the slash, gives
    /// null, as do other variables, backquotes, "$(", ".." and text after the closing quote. The
    /// key must match whole, so XDG_PICTURES_DIRX is another key.
    /// </summary>
    [Theory]
    // What xdg-user-dirs-update writes on a Korean desktop, and on an English one.
    [InlineData("# This file is written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/바탕화면\"\nXDG_PICTURES_DIR=\"$HOME/사진\"\n", "/home/u/사진")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"", "/home/u/Pictures")]
    [InlineData("  XDG_PICTURES_DIR=\"$HOME/My Pictures/\"  \r\n", "/home/u/My Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/a\\\"b\"", "/home/u/a\"b")]
    // The last line for the key wins.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/one\"\nXDG_PICTURES_DIR=\"$HOME/two\"", "/home/u/two")]
    // Nothing safe named: the caller falls back.
    [InlineData("", null)]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/사진\"", null)]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"", null)]
    [InlineData("XDG_PICTURES_DIRX=\"$HOME/x\"", null)]
    [InlineData("XDG_PICTURES_DIR=$HOME/unquoted", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOMEX/p\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$USER/p\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/$(rm -rf x)\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/`id`\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative/p\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../other\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/p\" extra\"", null)]
    public void The_pictures_folder_is_taken_only_from_a_plain_home_or_absolute_path(string text, string? expected)
    {
        // The text and the home folder are arguments, so the rows need neither a file on disk nor
        // a real home.
        Assert.Equal(expected, UserDirs.Find(text, Key, "/home/u"));
    }

    [Fact]
    public void The_folders_put_pictures_where_the_users_file_says_else_in_Pictures()
    {
        string root = Path.Combine(Path.GetTempPath(), "lotto645-userdirs-" + Guid.NewGuid().ToString("N"));
        try
        {
            string config = Path.Combine(root, "conf");
            var env = new Dictionary<string, string?> { ["HOME"] = root, ["XDG_CONFIG_HOME"] = config };
            // Neither the user's file nor its folder exists yet, and that must lead to the default
            // rather than an exception.
            Assert.Equal(Path.Combine(root, "Pictures"), AppFolders.FromEnvironment(k => env.GetValueOrDefault(k)).PicturesPath);

            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, UserDirs.FileName), "XDG_PICTURES_DIR=\"$HOME/사진\"\n");
            // The folders are built anew after the file is written, so the test does not rely on
            // the earlier instance noticing the change.
            Assert.Equal(Path.Combine(root, "사진"), AppFolders.FromEnvironment(k => env.GetValueOrDefault(k)).PicturesPath);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The documents folder: the variable when it is an absolute path, else the user's file, else ~/Documents.</summary>
    [Theory]
    [InlineData(null, null, "Documents")]
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/바탕화면\"\nXDG_DOCUMENTS_DIR=\"$HOME/문서\"\n", "문서")]
    [InlineData(null, "XDG_DOCUMENTS_DIR=\"$HOME/\"\n", "Documents")]
    [InlineData(null, "XDG_DOCUMENTS_DIR=\"$(rm -rf ~)\"\n", "Documents")]
    [InlineData("relative/docs", "XDG_DOCUMENTS_DIR=\"$HOME/문서\"\n", "문서")]
    [InlineData("ABS/보관함", "XDG_DOCUMENTS_DIR=\"$HOME/문서\"\n", "ABS/보관함")]
    public void The_documents_folder_is_the_variables_then_the_users_file_then_Documents(string? variable, string? file, string expected)
    {
        string root = Path.Combine(Path.GetTempPath(), "lotto645-userdirs-" + Guid.NewGuid().ToString("N"));
        try
        {
            string config = Path.Combine(root, "conf");
            var env = new Dictionary<string, string?> { ["HOME"] = root, ["XDG_CONFIG_HOME"] = config };
            // The root is new for each run, so a row cannot hold an absolute path. A value
            // starting with "ABS/" is joined to the root, ABS included, which matches the expected
            // path; "relative/docs" is passed on as it is and must lose to the user's file.
            if (variable != null) env["XDG_DOCUMENTS_DIR"] = variable.StartsWith("ABS/", StringComparison.Ordinal) ? Path.Combine(root, variable) : variable;
            if (file != null)
            {
                Directory.CreateDirectory(config);
                File.WriteAllText(Path.Combine(config, UserDirs.FileName), file);
            }
            var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k));
            Assert.Equal(Path.Combine(root, expected), folders.DocumentsPath);
            // No row names a pictures folder, so a value found for the documents key must not turn
            // up here.
            Assert.Equal(Path.Combine(root, "Pictures"), folders.PicturesPath);
        }
        finally
        {
            // Rows without a user file create nothing below the root in this test, and
            // Directory.Delete throws when the folder is missing.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
