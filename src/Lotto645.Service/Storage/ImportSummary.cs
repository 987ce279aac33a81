/*
 * Carries the counts of one draw import; unchanged draws alone mean no change.
 */
namespace Lotto645.Service.Storage;

internal sealed record ImportSummary(int Added, int Corrected, int Unchanged, int RecountedDraws)
{
    public bool ChangedAnything => Added + Corrected > 0;
}
