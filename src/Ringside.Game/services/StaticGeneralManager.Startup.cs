using Ringside.Game.Services;
using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>What the services keep for one world.</summary>
    internal sealed class ServiceState
    {
        public string rewardedAdUnitId = "";
        public string interstitialAdUnitId = "";
        public Advert? interstitial;
        public Advert? energyAd;
        public List<MessageScript> messages = new();
        public List<RTCWrestlerStatus> RTCWrestlersStatus = new();
        public List<Objective> dailyObjectives = new();
        public readonly Dictionary<string, List<ImageNode>> _waitingForPicture = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> _keptPictureReferences = new(StringComparer.Ordinal);
        public ProfileUIHandler? profileView;
        public Action? energyCountdownTicked;
        public Action? openBattleHistory;
        public bool initialized;
        public bool _catalogueLoaded;
    }

    static ServiceState ServicePart => World.Current.Part<ServiceState>();

    const string CardPictureFolder = "Images/Cards";

    public static ref bool initialized => ref ServicePart.initialized;
    static ref bool _catalogueLoaded => ref ServicePart._catalogueLoaded;

    /// <summary>Loads the catalogue if no one has yet; the host calls it at boot so a bad catalogue stops the start.</summary>
    /// <exception cref="CatalogueException">The catalogue is missing or malformed.</exception>
    public static void EnsureCatalogue()
    {
        if (_catalogueLoaded)
            return;
        LoadCatalogue();
        _catalogueLoaded = true;
    }

    /// <summary>
    /// The card pictures ordered by card ID, published under "cardsprites". Every picture must be named by
    /// its decimal card ID.
    /// </summary>
    /// <exception cref="InvalidDataException">A picture is not named by a number.</exception>
    public static List<Picture> LoadCardPictures()
    {
        var pictures = Resources.LoadAllPictures(CardPictureFolder)
            .Select(p => (Id: int.TryParse(p.Name, out var id) ? id : throw new InvalidDataException($"The card picture '{p.Name}' in {CardPictureFolder} is not named by a card ID."), Picture: p))
            .OrderBy(p => p.Id)
            .Select(p => p.Picture)
            .ToList();
        GlobalVar.Set("cardsprites", pictures);
        return pictures;
    }

    /// <summary>Back to the state before the first Init (tests).</summary>
    internal static void ResetForTests(string? catalogueText = null)
    {
        initialized = false;
        _catalogueLoaded = false;
        messages = new();
        RTCWrestlersStatus = new();
        dailyObjectives = new();
        ServicePart.interstitial = null;
        ServicePart.energyAd = null;
        ResetCatalogue(catalogueText);
        ForgetPictureWaits();
        profileView = null;
        Client.ResetForTests();
        QueueHelper.ResetForTests();
    }
}
