/*
 * Checks how the consent service decides a status, opens its form and keeps the answer on disk.
 * Every test instance has its own temporary folder, and each world built on that folder acts as
 * another run of the game, so a second world shows what was really saved. Refreshes and forms are
 * answered some frames after the call, so tests advance the world before looking, while a status
 * set directly takes effect at once. The file tests place unusual content at the consent path
 * before building the world, then check the status, the warnings and what is left on disk.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Storage;

namespace Stuntline.Engine.Tests.Ads;

/// <summary>The stand-in consent service: how a refresh decides, the form, and the status kept between runs.</summary>
public sealed class ConsentServiceTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for every case, so the random part of the name keeps
    /// cases apart even when they run in parallel. The folder itself is not created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntline-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never use the folder leave nothing to delete, and deleting a missing folder
        // would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private TestWorld World() => new(dataFolder: _folder);

    /// <summary>
    /// Shared baseline with the debug region off; tests that need a region copy it using 'with',
    /// which leaves this instance unchanged.
    /// </summary>
    private static readonly ConsentRequest Plain = new(false, ConsentDebugRegion.Off, new[] { "SIMULATOR" });

    /// <summary>
    /// The region wins over the first answer: inside the EEA, NotRequired still becomes Required,
    /// and outside it, Required becomes NotRequired. With the region off, the first answer is taken
    /// as it stands.
    /// </summary>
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
        // Starts as a non-null error so that the null check below proves the callback ran and
        // reported success. Starting from null would pass even if nobody called back.
        ConsentError? heard = new(0, "not answered");

        consent.Refresh(Plain with { DebugRegion = region }, e => heard = e);
        // The answer must not arrive inside the call itself; the status changes during the frames
        // that follow.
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
        // This region would turn an undetermined user into Required, so a status that stays
        // NotRequired shows that the refresh left the earlier decision alone.
        consent.Refresh(Plain with { DebugRegion = ConsentDebugRegion.InsideEea }, _ => { });
        world.Frames(60);
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);

        consent.RefreshError = "offline";
        ConsentError? heard = null;
        consent.Refresh(Plain, e => heard = e);
        world.Frames(60);
        Assert.Equal("offline", heard?.Message);
    }

    /// <summary>
    /// A null 'agree' means that no form is expected, which is why the same value also tells
    /// whether the form and the input block should exist.
    /// </summary>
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

        // The callback must come exactly once in every case, whether a form was answered or none
        // was needed. Dismissing counts as an answer too, but leaves the status at Required.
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

        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        // No frames pass between setting and reading, so the file must be complete when SetStatus
        // returns. The text is compared exactly, including the space after the colon and the final
        // newline.
        Assert.Equal("{\"status\": \"obtained\"}\n", File.ReadAllText(Path.Combine(_folder, ConsentService.FileName)));
        Assert.Equal(ConsentStatus.Obtained, World().Runtime.Ads.Consent.Status);
    }

    /// <summary>"\\xNN" in a case stands for the byte NN, so a case can hold text that is not UTF-8.</summary>
    [Theory]
    [InlineData("{\"status\": \"maybe\"}")]
    [InlineData("{\"status\": 3}")]
    [InlineData("{\"stat")]
    [InlineData("")]
    [InlineData("{\"status\": \"obt\\xe1ined\"}")]
    [InlineData("{\"status\": \"\\ud800\"}")]
    [InlineData("{\"st\\xffatus\": \"obtained\"}")]
    [InlineData("\\x00\\x00")]
    public void ADamagedFileIsMovedAsideWarnedAboutOnceAndCountsAsUndetermined(string content)
    {
        // The service has not run yet, so the test creates the folder itself before planting the
        // file.
        Directory.CreateDirectory(_folder);
        var bytes = EscapedBytes.From(content);
        File.WriteAllBytes(ConsentPath, bytes);

        var world = World();

        Assert.Equal(ConsentStatus.Undetermined, world.Runtime.Ads.Consent.Status);
        var warning = Assert.Single(world.Runtime.Log.Warnings);
        Assert.Contains("consent file", warning);
        Assert.Contains("undetermined", warning);
        // The damaged content must survive byte for byte under a new name, so that nothing the
        // player had is lost by the reset.
        var aside = Assert.Single(Directory.GetFiles(_folder, ConsentService.FileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // The game runs on: a new answer is saved beside the damaged copy, which stays as it was.
        world.Runtime.Ads.Consent.SetStatus(ConsentStatus.Obtained);
        Assert.Equal(ConsentStatus.Obtained, World().Runtime.Ads.Consent.Status);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        Directory.CreateDirectory(_folder);
        // These three bytes are the UTF-8 byte order mark, which some editors put in front of a
        // text; the JSON after it must still be read.
        File.WriteAllBytes(ConsentPath, [0xEF, 0xBB, 0xBF, .. "{\"status\": \"obtained\"}"u8]);
        var world = World();
        Assert.Equal(ConsentStatus.Obtained, world.Runtime.Ads.Consent.Status);
        Assert.Empty(world.Runtime.Log.Warnings);
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwrittenAndTheRunKeepsItsAnswerInMemory()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(ConsentPath, "{\"status\": \"obtained\"}");
        // An exclusive lock stands in for a permission problem (these tests may run as root, who reads anything).
        using (new FileStream(ConsentPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The world has to be built while the lock is held, so that its attempt to read the
            // file fails.
            var world = World();
            var consent = world.Runtime.Ads.Consent;
            consent.Refresh(Plain, _ => { });
            world.Frames(60);
            // Unreadable counts as undetermined, so the refresh decides anew and the result lives
            // in memory. The single warning shows that this later change of status does not warn
            // again.
            Assert.Equal(ConsentStatus.NotRequired, consent.Status);
            Assert.Contains("left as it is", Assert.Single(world.Runtime.Log.Warnings));
        }
        // The planted text has no final newline, whereas the service writes one, so even saving
        // the same status again would be noticed here.
        Assert.Equal("{\"status\": \"obtained\"}", File.ReadAllText(ConsentPath));
        // Failing to read is not the same as damage: the file may be fine, so it is not moved
        // aside.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Fact]
    public void ANamedPipeInPlaceOfTheFileIsNotOpened()
    {
        Directory.CreateDirectory(_folder);
        // Opening a pipe for reading normally blocks until someone writes to it, so a service that
        // opened it could hang at start. Waiting for the command to exit makes sure the pipe
        // exists before the world looks for it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", ConsentPath)) mkfifo.WaitForExit();
        var world = World();
        Assert.Equal(ConsentStatus.Undetermined, world.Runtime.Ads.Consent.Status);
        Assert.Contains("named pipe", Assert.Single(world.Runtime.Log.Warnings));
        world.Runtime.Ads.Consent.SetStatus(ConsentStatus.Obtained);
        // Still not a regular file after a status was set, so saving did not replace the pipe.
        Assert.Equal(FileKind.Other, FileKinds.Of(ConsentPath));
    }

    private string ConsentPath => Path.Combine(_folder, ConsentService.FileName);

    [Fact]
    public void WithoutADataFolderTheStatusLivesInMemory()
    {
        var world = new TestWorld();
        world.Runtime.Ads.Consent.SetStatus(ConsentStatus.Obtained);
        Assert.Null(world.Runtime.Ads.Consent.FilePath);
        // A second world starts undetermined, which shows that the status belongs to one run and
        // is not shared through static state.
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

        // Takes effect without further frames: the form is gone and the new status stands as soon
        // as the call returns.
        consent.SetStatus(ConsentStatus.NotRequired);

        Assert.Null(consent.Form);
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);
    }
}
