using System.Numerics;

namespace Townrush.Session;

/// <summary>Request: create a unit at <see cref="pos"/> with the team and group flag of <see cref="unitData"/>.</summary>
public struct CreateUnitData
{
    public Vector3 pos;
    public UnitData unitData;

    public CreateUnitData(Vector3 pos, UnitData unitData)
    {
        this.pos = pos;
        this.unitData = unitData;
    }
}
