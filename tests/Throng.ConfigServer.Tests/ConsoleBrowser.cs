using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Throng.ConfigServer.Tests;

/// <summary>
/// Headless Chromium driven through the system's chromedriver (the Debian chromium and
/// chromium-driver packages); nothing is downloaded. It signs in to the console with the token as
/// the password of the address, as a person's browser would after its prompt.
/// </summary>
public sealed class ConsoleBrowser : IDisposable
{
    private const string Browser = "/usr/bin/chromium";
    private const string Driver = "/usr/bin/chromedriver";

    private readonly TempFolder _profile = new("throng-chromium-");
    private readonly string _origin;

    public ConsoleBrowser(string serverAddress)
    {
        if (!File.Exists(Browser) || !File.Exists(Driver))
            throw new InvalidOperationException($"the console tests need {Browser} and {Driver} (apt-get install chromium chromium-driver; .ci/run does it)");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Browser };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--window-size=1280,1000",
            "--no-first-run", "--user-data-dir=" + _profile.Path);
        Session = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        var address = new Uri(serverAddress);
        _origin = $"{address.Scheme}://publisher:{RunningServer.Token}@{address.Authority}";
    }

    public IWebDriver Session { get; }

    public void Open(string path) => Session.Navigate().GoToUrl(_origin + path);

    public IWebElement Find(string id) => Session.FindElement(By.Id(id));

    public bool Has(string id) => Session.FindElements(By.Id(id)).Count > 0;

    public string Text(string id) => Find(id).Text;

    /// <summary>Puts the text into a field at once, as a paste does.</summary>
    public void Paste(string id, string text) => ((IJavaScriptExecutor)Session).ExecuteScript("arguments[0].value = arguments[1];", Find(id), text);

    public void Type(string id, string text)
    {
        var field = Find(id);
        field.Clear();
        field.SendKeys(text);
    }

    public void Choose(string id, string value) => Find(id).FindElement(By.CssSelector($"option[value='{value}']")).Click();

    /// <summary>Clicks a button or link that opens another page, and waits until that page has loaded.</summary>
    public void Click(string id)
    {
        var before = Session.FindElement(By.TagName("html"));
        Find(id).Click();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Gone(before) || !Loaded())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException($"clicking #{id} opened no new page; still at {Session.Url}");
            Thread.Sleep(10);
        }
    }

    private static bool Gone(IWebElement element)
    {
        try
        {
            _ = element.Enabled;
            return false;
        }
        catch (WebDriverException)
        {
            // Stale, or "does not belong to the document" while the next one comes in.
            return true;
        }
    }

    private bool Loaded() => "complete".Equals(((IJavaScriptExecutor)Session).ExecuteScript("return document.readyState;"));

    public void SaveScreenshot(string path) => ((ITakesScreenshot)Session).GetScreenshot().SaveAsFile(path);

    public void Dispose()
    {
        Session.Quit();
        _profile.Dispose();
    }
}
