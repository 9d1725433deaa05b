using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.View;

namespace Townrush.Session;

/// <summary>House production: every house, neutral or owned, requests one unit per interval of its level.</summary>
public sealed class TowerUnitCreationSystem : IController
{
    private readonly GameData gameData;

    public TowerUnitCreationSystem(GameData gameData)
    {
        this.gameData = gameData;
    }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || session.GetState() != SessionState.PLAY || session.towers.Count == 0)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        List<TowerViewController> towers = session.towers;
        for (int i = 0; i < towers.Count; i++)
        {
            TowerViewController tower = towers[i];
            tower.data.unitTimer += dt;
            if (tower.data.requiredTimeForUnitCreation <= tower.data.unitTimer)
            {
                float x = GeneralRandom.Range(2f, 3f);
                float z = GeneralRandom.Range(2f, 3f);
                Vector3 pos = tower.Transform.Position + new Vector3(x, 0f, z);
                session.unitsToCreate.Add(new CreateUnitData(pos, new UnitData { team = tower.data.team, isPartOfGroup = false }));
                // Surplus time is not carried over: at most one unit per house per step.
                tower.data.unitTimer = 0f;
            }
        }
    }

    public void Destroy()
    {
    }
}
