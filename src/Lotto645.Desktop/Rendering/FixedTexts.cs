using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Text;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// The characters the app's own texts can show, known before anything is drawn: every string literal compiled
/// into the given assemblies (the screens' texts, the messages put together in code) and the printable ASCII
/// that numbers and dates are written in. Read from the assemblies' metadata, so a text added or changed is
/// covered with no list to keep.
/// </summary>
internal static class FixedTexts
{
    /// <summary>Shown by the app though no literal of its own holds them.</summary>
    public const string Symbols = "…·•※○●◎◆■□▲▼→←↑↓★☆♥₩~";

    public static IReadOnlySet<int> Codepoints(params Assembly[] assemblies)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        Add(set, Symbols);
        foreach (var a in assemblies)
            foreach (string s in Literals(a)) Add(set, s);
        return set;
    }

    /// <summary>Every string literal of <paramref name="assembly"/>, from its user-string heap.</summary>
    public static unsafe List<string> Literals(Assembly assembly)
    {
        var list = new List<string>();
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return list;
        var reader = new MetadataReader(blob, length);
        var handle = MetadataTokens.UserStringHandle(1);
        int heap = reader.GetHeapSize(HeapIndex.UserString);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < heap)
        {
            list.Add(reader.GetUserString(handle));
            handle = reader.GetNextHandle(handle);
        }
        return list;
    }

    /// <summary>The drawable codepoints of <paramref name="text"/>: control characters draw nothing.</summary>
    public static void Add(ISet<int> set, string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
            if (rune.Value >= 32) set.Add(rune.Value);
    }
}
