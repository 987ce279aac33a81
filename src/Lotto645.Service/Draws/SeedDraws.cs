namespace Lotto645.Service.Draws;

/// <summary>The official results shipped inside the assembly, so a fresh service knows every past draw.</summary>
internal static class SeedDraws
{
    public const string ResourceName = "Lotto645.Service.SeedDraws.json";

    public static List<DrawRecord> Load()
    {
        using var stream = typeof(SeedDraws).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"resource {ResourceName} is missing from the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return DrawJson.ReadArray(copy.GetBuffer().AsMemory(0, (int)copy.Length));
    }
}
