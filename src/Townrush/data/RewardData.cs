using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>One reward of an unlockable: what it gives, under which key, how much and at what price.</summary>
public sealed class RewardData
{
    [JsonConverter(typeof(JsonStringEnumConverter<RewardType>))]
    public RewardType type = RewardType.COIN;
    public string key = string.Empty;
    public int amount;
    public int price;
}
