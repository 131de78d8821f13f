using Stuntline.Engine.Ads;

namespace Stuntline.Engine.Tests.Ads;

/// <summary>The stand-in consent service: how a refresh decides, the form, and the status kept between runs.</summary>
public sealed class ConsentServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private TestWorld World() => new(dataFolder: _folder);

    private static readonly ConsentRequest Plain = new(false, ConsentDebugRegion.Off, new[] { "SIMULATOR" });

    [Theory]
    [InlineData(ConsentDebugRegion.Off, ConsentStatus.Required, ConsentStatus.Required)]
    [InlineData(ConsentDebugRegion.Off, ConsentStatus.NotRequired, ConsentStatus.NotRequired)]
    [InlineData(ConsentDebugRegion.InsideEea, ConsentStatus.NotRequired, ConsentStatus.Required)]
    [InlineData(ConsentDebugRegion.OutsideEea, ConsentStatus.Required, ConsentStatus.NotRequired)]
    public void ARefreshDecidesAnUndeterminedUserByTheDebugRegionElseByTheFirstAnswer(ConsentDebugRegion region, ConsentStatus firstAnswer, ConsentStatus decided)
    {
        var world = World();
        var consent = world.Runtime.Ads.Consent;
        consent.FirstAnswer = firstAnswer;
        ConsentError? heard = new(0, "not answered");

        consent.Refresh(Plain with { DebugRegion = region }, e => heard = e);
        Assert.Equal(ConsentStatus.Undetermined, consent.Status);
        world.Frames(60);

        Assert.Null(heard);
        Assert.Equal(decided, consent.Status);
    }

    [Fact]
    public void ARefreshKeepsAStatusAlreadyDecidedAndASteeredErrorComesBackAsAMessage()
    {
        var world = World();
        var consent = world.Runtime.Ads.Consent;
        consent.SetStatus(ConsentStatus.NotRequired);
        consent.Refresh(Plain with { DebugRegion = ConsentDebugRegion.InsideEea }, _ => { });
        world.Frames(60);
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);

        consent.RefreshError = "offline";
        ConsentError? heard = null;
        consent.Refresh(Plain, e => heard = e);
        world.Frames(60);
        Assert.Equal("offline", heard?.Message);
    }

    [Theory]
    [InlineData(ConsentStatus.Required, true, ConsentStatus.Obtained)]
    [InlineData(ConsentStatus.Required, false, ConsentStatus.Required)]
    [InlineData(ConsentStatus.NotRequired, null, ConsentStatus.NotRequired)]
    [InlineData(ConsentStatus.Obtained, null, ConsentStatus.Obtained)]
    public void TheFormOpensOnlyWhenRequiredBlocksInputAndItsAnswerSetsTheStatus(ConsentStatus before, bool? agree, ConsentStatus after)
    {
        var world = World();
        var consent = world.Runtime.Ads.Consent;
        consent.SetStatus(before);
        int answers = 0;

        consent.ShowFormIfRequired(e => { Assert.Null(e); answers++; });
        world.Frames(60);

        Assert.Equal(agree is not null, consent.Form is not null);
        Assert.Equal(agree is not null, world.Runtime.Input.IsBlocked);
        if (agree == true) consent.Form!.Agree();
        if (agree == false) consent.Form!.Dismiss();
        world.Frames(2);

        Assert.Equal(1, answers);
        Assert.Null(consent.Form);
        Assert.False(world.Runtime.Input.IsBlocked);
        Assert.Equal(after, consent.Status);
    }

    [Fact]
    public void TheStatusIsKeptInTheDataFolderForTheNextRunWrittenWithNoTempFileLeft()
    {
        var first = World();
        first.Runtime.Ads.Consent.SetStatus(ConsentStatus.Obtained);

        Assert.Equal(new[] { ConsentService.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal("{\"status\": \"obtained\"}\n", File.ReadAllText(Path.Combine(_folder, ConsentService.FileName)));
        Assert.Equal(ConsentStatus.Obtained, World().Runtime.Ads.Consent.Status);
    }

    [Theory]
    [InlineData("{\"status\": \"maybe\"}")]
    [InlineData("{\"status\": 3}")]
    [InlineData("{\"stat")]
    [InlineData("")]
    public void ADamagedFileIsWarnedAboutOnceAndCountsAsUndetermined(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, ConsentService.FileName), content);

        var world = World();

        Assert.Equal(ConsentStatus.Undetermined, world.Runtime.Ads.Consent.Status);
        var warning = Assert.Single(world.Runtime.Log.Warnings);
        Assert.Contains("consent file", warning);
        Assert.Contains("undetermined", warning);
    }

    [Fact]
    public void WithoutADataFolderTheStatusLivesInMemory()
    {
        var world = new TestWorld();
        world.Runtime.Ads.Consent.SetStatus(ConsentStatus.Obtained);
        Assert.Null(world.Runtime.Ads.Consent.FilePath);
        Assert.Equal(ConsentStatus.Undetermined, new TestWorld().Runtime.Ads.Consent.Status);
    }

    [Fact]
    public void ASetStatusAnswersAnOpenForm()
    {
        var world = World();
        var consent = world.Runtime.Ads.Consent;
        consent.SetStatus(ConsentStatus.Required);
        consent.ShowFormIfRequired(_ => { });
        world.Frames(60);

        consent.SetStatus(ConsentStatus.NotRequired);

        Assert.Null(consent.Form);
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);
    }
}
