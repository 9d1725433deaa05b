using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Townrush.Core;
using Townrush.Engine.Scene;

namespace Townrush.Data;

/// <summary>
/// The known countries and the detection of the player's country from the caller's address.
/// Nothing starts the detection at start-up; its result lives only in the profile.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CountryDB
{
    public const string FALLBACK_COUNTRY_CODE = "US";

    /// <summary>A geolocation endpoint whose JSON reply has a member "countryCode".</summary>
    public const string GEOLOCATION_URL = "http://ip-api.com/json/?fields=countryCode";

    public CountryDict countryDict = new();

    /// <summary>How the lookup reaches the network; replaced in tests.</summary>
    [JsonIgnore]
    public IHttpGet httpGet = new HttpClientGet();

    /// <summary>Starts the detection on the frame-loop service for the running game's profile.</summary>
    public SequenceHandle Initialize()
    {
        return Initialize(ServiceLocator.GetService<Mono>(), Main.Instance.GetGameData().playerData);
    }

    /// <summary>Starts the detection as a step sequence of <paramref name="mono"/>; it sets <paramref name="playerData"/>'s country.</summary>
    public SequenceHandle Initialize(IMono mono, PlayerData playerData)
    {
        return mono.AttachSequence(DetectCountry(playerData));
    }

    /// <summary>The entry of the code, else the fallback entry.</summary>
    public CountryData GetCountry(string countryCode)
    {
        if (countryCode != null && countryDict.TryGetValue(countryCode, out CountryData? country))
        {
            return country;
        }
        return countryDict[FALLBACK_COUNTRY_CODE];
    }

    /// <summary>An entry drawn uniformly; from the general generator, not the level-seeded one.</summary>
    public CountryData GetRandomCountry()
    {
        return countryDict.GetAt(GeneralRandom.Range(0, countryDict.Count)).Value;
    }

    /// <summary>Checks the authored content; throws <see cref="ContentException"/> naming the field at fault.</summary>
    public void Validate(string file)
    {
        if (!countryDict.ContainsKey(FALLBACK_COUNTRY_CODE))
        {
            throw new ContentException(file, "countryDict", $"an entry \"{FALLBACK_COUNTRY_CODE}\", the fallback country", "none");
        }
    }

    /// <summary>
    /// The detection, one step per frame: wait for the reply; a reply read as JSON gives the country of its code
    /// (the fallback for an unknown code); a failed request gives the fallback; a reply that is not JSON gives none.
    /// </summary>
    public IEnumerator DetectCountry(PlayerData playerData)
    {
        using IHttpRequest request = httpGet.Send(GEOLOCATION_URL);
        while (!request.IsDone)
        {
            yield return null;
        }
        if (request.Error != null)
        {
            playerData.countryData = GetCountry(FALLBACK_COUNTRY_CODE);
            yield break;
        }
        CountryData? reply;
        try
        {
            reply = JsonSerializer.Deserialize<CountryData>(request.Text, Resources.JSON_OPTIONS);
        }
        catch (JsonException e)
        {
            Dbg.LogWarning("The country lookup reply is not usable JSON, no country set: " + e.Message);
            yield break;
        }
        if (reply != null)
        {
            playerData.countryData = GetCountry(reply.countryCode);
        }
    }
}
