using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Game.Screens.Settings;

/// <summary>The rate-the-app prompt: rate now opens the game's page in the app store; not now just closes.</summary>
public sealed class AndroidRateusPopup : Component
{
    /// <summary>The app store's details page; the package identifier is appended.</summary>
    public const string StoreDetailsPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>The store page of the app with package <paramref name="packageId"/>.</summary>
    public static string StorePageOf(string packageId) => StoreDetailsPage + Uri.EscapeDataString(packageId);

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, NotNowBtn);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    public void RateNowBtn()
    {
        var packageId = World.Services.Get<IAppInfo>()?.PackageId;
        if (!string.IsNullOrEmpty(packageId)) World.Services.Get<ILinkOpener>()?.OpenUrl(StorePageOf(packageId));
        else World.Log.LogWarning("No package identifier: the store page cannot be opened");
        Close();
    }

    public void NotNowBtn() => Close();

    private void Close()
    {
        PopupBackStack.Of(World).Remove(this);
        Destroy(sceneObject);
    }
}
