/*
 * Checks the profile screen: how it lists and shows avatars, and how it stores, saves and sends
 * the player's changes when Back is pressed. Tests set Globals.User, open the view through Open or
 * OpenLearning, edit its fields and click through the host. Sending is replaced by Send, which
 * records the values in sent and returns a task that stays pending while holdAnswer is true.
 * Switching that flag and stepping frames lets a test look at the screen before and after the
 * service answers.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

[Collection(GlobalStateCollection.Name)]
public sealed class ProfileViewTests : IDisposable
{
    private const string WebAvatar = "https://pictures.example.com/me.png";

    private readonly ScreenHost host = new();
    private readonly ScriptedDownloads downloads = new();
    /// <summary>
    /// One row per send: name, device id, avatar, email, social id and social token, in the order
    /// Send writes them.
    /// </summary>
    private readonly List<string?[]> sent = [];
    /// <summary>
    /// Read by the running task on each pass, so it can be set before a click and cleared later to
    /// let the task finish.
    /// </summary>
    private bool holdAnswer;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("/Avatars/guard_256.png", 2)]
    [InlineData(" //Avatars/guard_256.png", 2)]
    [InlineData("/Avatars/user_256.png", 0)]
    public void APackagedAvatarIsListedOnceAndSelected(string current, int index)
    {
        Globals.User.Avatar = current;

        var view = Open();

        // Equality with the built-in list shows that the odd spelling with a space and two slashes
        // was matched to its entry and not appended as a ninth option.
        Assert.Equal(Avatar.GetAllAvatars(), view.Dropdown_Avatar.Options);
        Assert.Equal(index, view.Dropdown_Avatar.Value);
        Assert.Equal(AvatarPictures.ResourceName(Avatar.GetAllAvatars()[index])["Avatars/".Length..], view.Image_Avatar.Texture?.Name);
    }

    [Fact]
    public void AWebAvatarOfTheProfileIsAddedAfterThePackagedOnes()
    {
        Globals.User.Avatar = WebAvatar;

        var view = Open();

        Assert.Equal([.. Avatar.GetAllAvatars(), WebAvatar], view.Dropdown_Avatar.Options);
        // The eight packaged avatars take indexes 0 to 7, so the first added entry has index 8.
        Assert.Equal(8, view.Dropdown_Avatar.Value);
    }

    [Fact]
    public void TheListShowsPictureNamesNeverPathsOrAddresses()
    {
        Globals.User.FacebookId = "10042";
        Globals.User.Avatar = WebAvatar;
        var view = Open(TestLinks.Full);

        var shown = view.Dropdown_Avatar.Options.Select(view.AvatarTitle).ToList();

        // Eight packaged names come first, then the social picture, then the web address from the
        // profile. The titles must differ, since the player has nothing else to tell the options
        // apart.
        Assert.Equal(["Player", "Clown", "Guard", "Spy", "Technician", "Pirate", "Guide", "Librarian", "Social network picture", "Picture from the web"], shown);
        Assert.Equal("Picture from the web", view.Dropdown_Avatar.CaptionLabel.Text);
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    [Fact]
    public void ASocialIdAddsItsPictureAfterTheBuiltInAvatars()
    {
        Globals.User.FacebookId = "10042";
        var links = TestLinks.Full with { SocialPictureBase = "https://graph.example.com/" };

        var view = Open(links);

        Assert.Equal(9, view.Dropdown_Avatar.Options.Count);
        Assert.Equal("https://graph.example.com/10042/picture?type=normal", view.Dropdown_Avatar.Options[8]);
        // The social picture is only offered; the default avatar stays selected.
        Assert.Equal(Avatar.Default, view.Dropdown_Avatar.SelectedText);
    }

    [Fact]
    public void WithoutASocialNetworkNoSocialPictureIsOffered()
    {
        Globals.User.FacebookId = "10042";

        var view = Open(OutsideLinks.Default);

        Assert.Equal(Avatar.GetAllAvatars(), view.Dropdown_Avatar.Options);
    }

    [Fact]
    public void ASocialIdCannotChangeThePathOfItsPictureAddress()
    {
        Globals.User.FacebookId = "../../admin?x=1&y";

        var view = Open();

        // Slashes, question mark, equals sign and ampersand in the id are percent-encoded, so it
        // remains a single path segment and adds no query values.
        Assert.Equal(TestLinks.Full.SocialPictureBase + "..%2F..%2Fadmin%3Fx%3D1%26y/picture?type=normal", view.Dropdown_Avatar.Options[8]);
    }

    [Fact]
    public void OpeningFillsTheFieldsAndEmptyValuesStayEmpty()
    {
        Globals.User.UserName = "Grace";
        Globals.User.Email = null;

        var view = Open();

        Assert.Equal("Grace", view.Text_Name.Text);
        Assert.Equal("", view.Text_Email.Text);
    }

    [Fact]
    public void ChoosingAWebAddressShowsTheDownloadAndBackStoresSavesAndSendsIt()
    {
        Globals.User.FacebookId = "7";
        Globals.User.FacebookToken = "token-7";
        var view = Open();
        var address = view.Dropdown_Avatar.Options[8];
        // The answer is scripted before the option is chosen, because choosing it starts the
        // download and an unscripted address gives a 404.
        downloads.Answer(address, DownloadedPicture.Of(ScreenHost.PngHeader(100, 50)));

        view.Dropdown_Avatar.Value = 8;
        host.Steps(2);
        Assert.Equal((100, 50), (view.Image_Avatar.Texture!.Width, view.Image_Avatar.Texture.Height));

        view.Text_Name.Text = "Linus";
        view.Text_Email.Text = "linus@example.com";
        host.Click(view.BackButton);

        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        Assert.Equal(address, Globals.User.Avatar);
        // Reading the file back shows that Back saved to disk and did not only change the object
        // in memory.
        var stored = host.Platform.LoadFile<User>(Globals.UserFile);
        Assert.Equal(("Linus", "linus@example.com", address), (stored.UserName, stored.Email, stored.Avatar));
        Assert.Equal([["Linus", Globals.User.DeviceId, address, "linus@example.com", "7", "token-7"]], sent);
    }

    [Fact]
    public void TheProfileIsSentEvenThoughTheScreenClosesBeforeTheAnswer()
    {
        holdAnswer = true;
        var view = Open();

        host.Click(view.BackButton);
        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        // The menu is already showing while the send is still pending. Its later RanToCompletion
        // status shows that closing the screen did not cancel it.
        Assert.False(view.SendTask!.IsEnded);

        holdAnswer = false;
        host.Steps(2);

        Assert.Equal(FrameTaskStatus.RanToCompletion, view.SendTask.Status);
    }

    [Fact]
    public void ATakenNameIsRefusedOnTheProfileScreenAndThePlayerKeepsTheOldName()
    {
        Globals.User.UserName = "Grace";
        var view = OpenLearning(taken: "Otto Quill");

        view.Text_Name.Text = "Otto Quill";
        view.Text_Email.Text = "grace@example.com";
        // Holding the answer makes the waiting state visible: with a changed name, Back stays on
        // the profile until the service has replied.
        holdAnswer = true;
        host.Click(view.BackButton);
        host.Steps(2);
        Assert.Equal(ScreenTable.Profile, host.CurrentScreen);
        Assert.Equal("Checking the name with the game service...", view.NameNote.Text);
        holdAnswer = false;
        host.Steps(3);

        Assert.Equal(ScreenTable.Profile, host.CurrentScreen);
        Assert.Equal("Another player is called \"Otto Quill\". Choose another name; you are still \"Grace\".", view.NameNote.Text);
        Assert.Equal("Grace", view.Text_Name.Text);
        Assert.Equal("Grace", Globals.User.UserName);
        Assert.Equal("Grace", host.Platform.LoadFile<User>(Globals.UserFile).UserName);
        // The refused name did reach the service, while the field, the player in memory and the
        // saved file all keep the old one.
        Assert.Equal("Otto Quill", sent[0][0]);

        view.Text_Name.Text = "Grace Hopper";
        host.Click(view.BackButton);
        host.Steps(3);

        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        Assert.Equal("Grace Hopper", Globals.User.UserName);
    }

    [Fact]
    public void AnUnchangedNameLeavesAtOnceWithoutWaitingForTheService()
    {
        Globals.User.UserName = "Grace";
        holdAnswer = true;
        // The service would report this very name as taken, but an unchanged name is not waited
        // for, and the late report must not alter it.
        var view = OpenLearning(taken: "Grace");

        host.Click(view.BackButton);

        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        holdAnswer = false;
        host.Steps(2);
        Assert.Equal("Grace", Globals.User.UserName);
    }

    [Fact]
    public void ADownloadThatEndsAfterAnotherChoiceDoesNotReplaceIt()
    {
        Globals.User.Avatar = WebAvatar;
        downloads.Hold(WebAvatar);
        var view = Open();
        // The first task is kept in a local, because AvatarTask may refer to another one after the
        // next choice. It must run to its end without replacing the clown picture.
        var download = view.AvatarTask!;

        view.Dropdown_Avatar.Value = 1;
        downloads.Release(WebAvatar, DownloadedPicture.Of(ScreenHost.PngHeader(64, 64)));
        host.Steps(3);

        Assert.Equal(FrameTaskStatus.RanToCompletion, download.Status);
        Assert.Equal("clown_256", view.Image_Avatar.Texture?.Name);
    }

    [Fact]
    public void AFailedDownloadIsLoggedAndLeavesThePicture()
    {
        using var log = new LogLines();
        var view = Open();

        // This address has no scripted answer, so choosing it fails with a 404 and the default
        // picture stays.
        view.Dropdown_Avatar.AddOptions([WebAvatar]);
        view.Dropdown_Avatar.Value = view.Dropdown_Avatar.Options.Count - 1;
        host.Steps(2);

        Assert.Equal("user_256", view.Image_Avatar.Texture?.Name);
        Assert.Contains("WWW Error: 404 Not Found", log.Texts);
    }

    [Fact]
    public void StartingOverReplacesPlayerAndScoresButKeepsAwardsAndTheSavedGame()
    {
        Globals.User.UserName = "Old";
        var oldDevice = Globals.User.DeviceId;
        Globals.Scores.Add(new Score { Name = 3 });
        AwardsManager.AddAward("5 Wins");
        Globals.EventLog.Items.Add(new LogEvent { Event = SolitaireEvent.StartGame });
        var view = Open();

        host.Click(view.RestScoreButton);

        Assert.Equal(ScreenTable.Login, host.CurrentScreen);
        Assert.Equal(User.DefaultUserName, Globals.User.UserName);
        Assert.NotEqual(oldDevice, Globals.User.DeviceId);
        Assert.Empty(Globals.Scores);
        Assert.Empty(host.Platform.LoadFile<Scores>(Globals.ScoresFile));
        Assert.Equal(User.DefaultUserName, host.Platform.LoadFile<User>(Globals.UserFile).UserName);
        Assert.Contains("5 Wins", AwardsManager.AwardsEarned);
        Assert.Contains("5 Wins", host.Platform.LoadFile<List<string>>(Globals.AwardsFile));
        // The event added above is still there, so starting over leaves the game in progress
        // alone.
        Assert.Single(Globals.EventLog.Items);
    }

    [Fact]
    public void StartingOverWithoutALoginScreenShowsTheNewPlayerSoBackCannotBringTheOldOneBack()
    {
        // Only the menu is available, so the move to the login screen fails and the profile stays
        // open. Back stores what the fields hold, and would restore the old player if they had not
        // been refilled.
        using var bare = new ScreenHost(targets: [ScreenTable.Menu]);
        Globals.User.UserName = "Old";
        Globals.User.Email = "old@example.com";
        Globals.User.Avatar = "/Avatars/piracy_256.png";
        var view = bare.Show(ScreenTable.Profile, () => new ProfileView(OutsideLinks.Default, downloads.Download, Send));

        bare.Click(view.RestScoreButton);
        Assert.Equal(ScreenTable.Profile, bare.CurrentScreen);
        bare.Click(view.BackButton);

        Assert.Equal(ScreenTable.Menu, bare.CurrentScreen);
        Assert.Equal((User.DefaultUserName, "", Avatar.Default), (Globals.User.UserName, Globals.User.Email, Globals.User.Avatar));
    }

    [Fact]
    public void SignInOpensTheLoginScreen()
    {
        var view = Open();

        host.Click(view.FacebookSignInOutButton);

        Assert.Equal(ScreenTable.Login, host.CurrentScreen);
    }

    private ProfileView Open(OutsideLinks? links = null) =>
        host.Show(ScreenTable.Profile, () => new ProfileView(links ?? TestLinks.Full, downloads.Download, Send));

    /// <summary>
    /// Opens the profile with a sender that can report a refused name. The inner send is recorded
    /// as soon as the sender is called, but nameTaken is called only after that task has finished,
    /// so holdAnswer delays the refusal too.
    /// </summary>
    private ProfileView OpenLearning(string taken) =>
        host.Show(ScreenTable.Profile, () => new ProfileView(TestLinks.Full, downloads.Download, (user, nameTaken) =>
        {
            var task = Send(user);
            return new FrameTask(
                async token =>
                {
                    await task.RunAsync(token);
                    if (user.UserName == taken)
                    {
                        nameTaken("the name is taken");
                    }
                },
                "SendProfile");
        }));

    private FrameTask Send(User user)
    {
        // The values are copied into the row when the send starts, so later changes to the user do
        // not alter what was recorded.
        sent.Add([user.UserName, user.DeviceId, user.Avatar, user.Email, user.FacebookId, user.FacebookToken]);
        return new FrameTask(
            async token =>
            {
                while (holdAnswer)
                {
                    // Yielding hands control back between checks, so the host can go on stepping
                    // frames. The token is tested after each yield, which lets a cancelled task
                    // end even while the answer is held.
                    await Task.Yield();
                    token.ThrowIfCancellationRequested();
                }
            },
            "UpdateUser");
    }
}
