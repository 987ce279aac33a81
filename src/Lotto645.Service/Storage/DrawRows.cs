using System.Data.Common;
using Lotto645.Service.Draws;

namespace Lotto645.Service.Storage;

/// <summary>A stored draw's columns, the same on both stores, and the record read back from a row of them.</summary>
internal static class DrawRows
{
    public const string Columns = "no, n1, n2, n3, n4, n5, n6, bonus, draw_date, first_amount, first_winners, total_sales, first_prize_total";

    public static DrawRecord Read(DbDataReader r) => new(
        r.GetInt32(0),
        [r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6)],
        r.GetString(8),
        r.GetDouble(9),
        r.GetInt32(10),
        r.GetInt32(7))
    {
        TotalSales = r.IsDBNull(11) ? null : r.GetDouble(11),
        FirstPrizeTotal = r.IsDBNull(12) ? null : r.GetDouble(12),
    };
}
