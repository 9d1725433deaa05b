using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>Something the player can unlock and the rewards it grants.</summary>
public sealed class UnlockableData
{
    [JsonConverter(typeof(JsonStringEnumConverter<UnlockableType>))]
    public UnlockableType unlockableType = UnlockableType.NONE;
    public List<RewardData> rewardList = new();
}
