using System.Security.Cryptography;
using System.Text;

namespace Lotto645.Service.Luck;

/// <summary>
/// Tells the fortune of a day from a profile and the Korea date. The same profile on the same date
/// always gets the same texts: the choices come from a SHA-256 of both, never from a random source.
/// Each text is two or three sentences; every sentence ends with one full stop and holds no other,
/// because the app breaks lines and sizes its window by the full stops.
/// </summary>
internal static class LuckTeller
{
    public static LuckReading Tell(LuckProfile p, DateOnly koreaDate)
    {
        var key = string.Join('\u001f', p.Name, p.Female ? "F" : "M", p.Year, p.Month, p.Day,
            p.Lunar ? "lunar" : "solar", p.LeapMonth ? "1" : "0", p.HourSlot, koreaDate.ToString("yyyy-MM-dd"));
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        var picker = new Picker(seed);

        return new LuckReading(
            " " + Compose(picker, LuckTexts.Total),
            Compose(picker, LuckTexts.Love),
            Compose(picker, LuckTexts.Business),
            Compose(picker, LuckTexts.Hope),
            Compose(picker, LuckTexts.Place).Replace("{방위}", LuckTexts.Directions[picker.Next(LuckTexts.Directions.Length)]),
            Compose(picker, LuckTexts.Rich));
    }

    static string Compose(Picker picker, LuckTexts.Pools pools)
    {
        var sb = new StringBuilder();
        sb.Append(pools.Opening[picker.Next(pools.Opening.Length)]);
        sb.Append(' ').Append(pools.Advice[picker.Next(pools.Advice.Length)]);
        if (picker.Next(2) == 1)
            sb.Append(' ').Append(pools.Closing[picker.Next(pools.Closing.Length)]);
        return sb.ToString();
    }

    /// <summary>Draws small numbers from the hash, two bytes at a time.</summary>
    sealed class Picker(byte[] seed)
    {
        int _at;

        public int Next(int bound)
        {
            var value = (seed[_at % seed.Length] << 8) | seed[(_at + 1) % seed.Length];
            _at += 2;
            if (_at >= seed.Length)
            {
                // Stretch the hash when a reading needs more choices than 32 bytes give.
                seed = SHA256.HashData(seed);
                _at = 0;
            }
            return value % bound;
        }
    }
}
