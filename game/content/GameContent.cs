using Trenchfire.Ads;
using Trenchfire.Engine;

namespace Trenchfire.Content;

/// <summary>All the designer data, loaded once at start-up and checked whole: each file on its own, then the names
/// one file gives another (a level's kinds and theme, a kind's model, a model's sounds, the shop's kinds).
/// <see cref="Fingerprint"/> names the data a battle is played from (all but the advert network's), so that a replay
/// recorded with other data is known for what it is.</summary>
public sealed record GameContent(UnitsFile Units, LevelsFile Levels, AdsFile Ads, LooksFile Looks, ShopFile Shop, string Fingerprint = "")
{
    /// <summary>Reads every file of <paramref name="contentDir"/>; throws a <see cref="ContentException"/> listing
    /// every fault found.</summary>
    public static GameContent Load(string contentDir)
    {
        var errors = new ContentErrors();
        var hash = new Sha256();
        var looks = ContentFile.Read<LooksFile>(contentDir, LooksFile.FileName, errors, hash);
        var units = ContentFile.Read<UnitsFile>(contentDir, UnitsFile.FileName, errors, hash);
        var levels = ContentFile.Read<LevelsFile>(contentDir, LevelsFile.FileName, errors, hash);
        var ads = ContentFile.Read<AdsFile>(contentDir, AdsContent.FileName, errors);
        var shop = ContentFile.Read<ShopFile>(contentDir, ShopFile.FileName, errors, hash);

        if (looks is not null) LookRules.Check(looks, errors.In(LooksFile.FileName));
        if (units is not null) UnitContent.Check(units, errors.In(UnitsFile.FileName));
        if (levels is not null) LevelRules.Check(levels, errors.In(LevelsFile.FileName));
        if (ads is not null) AdsContent.Check(ads, errors.In(AdsContent.FileName));
        if (shop is not null) ShopRules.Check(shop, errors.In(ShopFile.FileName));

        if (units is not null && looks is not null) UnitContent.CheckAgainst(units, looks, errors.In(UnitsFile.FileName));
        if (levels is not null && units is not null && looks is not null) LevelRules.CheckAgainst(levels, units, looks, errors.In(LevelsFile.FileName));
        if (shop is not null && units is not null) ShopRules.CheckAgainst(shop, units, errors.In(ShopFile.FileName));
        errors.ThrowIfAny();
        return new GameContent(units!, levels!, ads!, looks!, shop!, Convert.ToHexStringLower(hash.GetHashAndReset())[..16]);
    }
}
