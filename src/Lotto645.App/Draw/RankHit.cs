using Lotto645.App.Data;


namespace Lotto645.App.Draw;

/// <summary>
/// One winning draw: a copy of its record and the equal-number code, seven decimal digits that are 1
/// where <c>drwtNo1</c> … <c>drwtNo6</c> and, last, <c>bnusNo</c> are in the set (for example 1111110).
/// </summary>
public readonly record struct RankHit(CLottoData Data, int EqualNumber);
