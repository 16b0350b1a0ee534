using Microsoft.AspNetCore.Http;

namespace Throng.ConfigServer.Tests;

/// <summary>The admin page's form token: whose it is and how long it holds.</summary>
public sealed class CrossSiteGuardTests
{
    private static readonly byte[] Secret = Enumerable.Range(1, 32).Select(b => (byte)b).ToArray();

    private static HttpRequest BrowserChange()
    {
        var context = new DefaultHttpContext();
        context.Request.Method = "POST";
        context.Request.Headers.Authorization = "Basic cHVibGlzaGVyOnRva2Vu";
        return context.Request;
    }

    public static TheoryData<string, int, bool> Tokens => new()
    {
        { "fresh", 0, true },
        { "fresh", 11 * 60, true },
        { "fresh", 13 * 60, false },
        { "from the future", 0, false },
        { "of another server", 0, false },
        { "tampered", 0, false },
        { "cut", 0, false },
        { "empty", 0, false },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void A_form_token_holds_for_twelve_hours_on_the_servers_that_issued_it(string token, int minutesLater, bool accepted)
    {
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var guard = new CrossSiteGuard(Secret, time);
        var issued = token switch
        {
            "from the future" => new CrossSiteGuard(Secret, new ManualTime(time.Now.AddHours(1))).IssueToken(),
            "of another server" => new CrossSiteGuard(Secret.Reverse().ToArray(), time).IssueToken(),
            "tampered" => (time.Now.ToUnixTimeSeconds() + 1) + guard.IssueToken()[guard.IssueToken().IndexOf('.')..],
            "cut" => guard.IssueToken()[..^2],
            "empty" => "",
            _ => guard.IssueToken(),
        };
        time.Now = time.Now.AddMinutes(minutesLater);

        var refusal = guard.Refusal(BrowserChange(), issued);

        Assert.Equal(accepted, refusal is null);
        // Another server on the same store takes what this one issued.
        Assert.Equal(accepted, new CrossSiteGuard(Secret, time).Refusal(BrowserChange(), issued) is null);
    }
}
