using System.Globalization;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Stats;

/// <summary>
/// A remote switch sheet read as CSV: one GET, waited for once per frame up to the same 30 seconds of frame
/// time as the lotto service's answers, then cut at every comma.
/// </summary>
public sealed class RemoteSheet
{
    public const float AnswerTimeLimit = 30.0f;

    private RemoteSheet(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }
    public float Elapsed { get; private set; }
    public bool Succeeded { get; private set; }
    public string ErrorText { get; private set; } = "";
    public string Text { get; private set; } = "";
    /// <summary>The answer cut at every comma; line breaks stay inside the pieces.</summary>
    public string[] Pieces { get; private set; } = Array.Empty<string>();

    public static RemoteSheet Get(Behaviour owner, string url) => new(owner.Game.Http.Get(url));

    /// <summary>
    /// Waits for the answer. The first look is in the next frame, as a phone's web request never completes
    /// within the frame that sends it: whoever starts the step finishes its own frame first.
    /// </summary>
    public IEnumerator<object?> Wait(Behaviour owner)
    {
        while (true)
        {
            yield return null;
            if (Request.IsDone)
            {
                ErrorText = Request.Error ?? "";
                Succeeded = ErrorText.Length == 0;
                Text = Request.Text ?? "";
                if (Succeeded) Pieces = Text.Split(',');
                yield break;
            }
            Elapsed += owner.Time.DeltaTime;
            if (Elapsed >= AnswerTimeLimit)
            {
                ErrorText = "Request timed out after " + Elapsed.ToString(CultureInfo.InvariantCulture) + " s";
                yield break;
            }
        }
    }

    /// <summary>Piece <paramref name="index"/> as a decimal integer, optionally signed, white space around allowed.</summary>
    public bool TryInt(int index, out int value)
    {
        value = 0;
        return index < Pieces.Length && TryParseInt(Pieces[index], out value);
    }

    public static bool TryParseInt(string? piece, out int value) =>
        int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    public static string FailLine(string error) => "Fail Whale!\n" + Lotto645.Files.LogText.Escape(error);
}
