/*
 * Checks the diorama on the base screen: the player's house, the crowd in front of it, and the
 * plane and camera that are fitted to the crowd. NewBase writes the levels into the game data and
 * returns the controller that the booted game already owns; UpdateVisual then rebuilds the scene
 * from that data. Houses and units come from the shared ObjectPool, so several tests look at what
 * a rebuild or the end of a session does to pooled objects. The animation tests find their puffs
 * through the global list of views.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.View;

public sealed class BaseViewControllerTests
{
    /// <summary>
    /// Only writes the levels and does not rebuild anything, so a test has to call UpdateVisual
    /// afterwards to see them.
    /// </summary>
    private static BaseViewController NewBase(GameSession game, int unitLevel = 1, int towerLevel = 1)
    {
        game.GameData.playerData.unitLevel = unitLevel;
        game.GameData.playerData.towerLevel = towerLevel;
        // The game's own diorama, made at start-up from this game data: a second one would share the pool with it.
        BaseViewController view = game.Main.GetBaseController()!;
        return view;
    }

    private static List<ParticleViewController> ActivePuffs()
    {
        List<ViewController> views = new();
        ViewController.FindViews(views);
        List<ParticleViewController> puffs = new();
        foreach (ViewController view in views)
        {
            // Inactive puffs are left out, so that only those on show are counted.
            if (view is ParticleViewController puff && puff.GameObject.ActiveInHierarchy)
            {
                puffs.Add(puff);
            }
        }
        return puffs;
    }

    /// <summary>
    /// Compares positions on the ground plane to four decimals and ignores the height.
    /// </summary>
    private static void AssertXZ(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// The crowd is three units larger than the unit level: level 1 gives 4, level 6 gives 9 and
    /// level 22 gives 25. The last number is the ring count on which the centre, the plane and the
    /// camera depend.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1)] // the first ring is not full yet
    [InlineData(6, 9, 2)] // the first ring is full: the ninth unit opens the second
    [InlineData(22, 25, 3)]
    public void TheCrowdStandsInRingsInFrontOfTheHouseOnAPlaneAndUnderACameraThatGrowWithIt(int unitLevel, int count, int orbit)
    {
        using GameSession game = GameSession.Boot(level: null);
        BaseViewController view = NewBase(game, unitLevel);
        view.UpdateVisual();

        // The crowd moves away from the house as it grows: z is -7 with one ring, -8 with two and
        // -9 with three.
        Vector3 centre = new(0f, 0f, -(orbit + 6f));
        Assert.Equal(centre, view.unitBasePos);
        Assert.Equal(count, view.unitList.Count);
        AssertXZ(centre, view.unitList[0].Transform.Position);
        for (int i = 0; i < count; i++)
        {
            UnitViewController unit = view.unitList[i];
            AssertXZ(UnitUtils.CalculateSlotPosition(centre, i), unit.Transform.Position);
            // These units are on display only: the body is kinematic so that physics leaves it in
            // its slot, and the animation is off while the model stays visible.
            Assert.True(unit.rigid!.IsKinematic);
            Assert.False(unit.bakedAnimation!.Enabled);
            Assert.True(unit.GetVisualTransform()!.GameObject.ActiveSelf);
            Vector3 angles = unit.Transform.EulerAngles;
            Assert.Equal(180f, angles.Y, 2);
            // Euler angles may come back in the range 0 to 360, so a tilt of -35 can read as 325;
            // subtracting 360 gives the signed value again.
            Assert.Equal(-35f, angles.X > 180f ? angles.X - 360f : angles.X, 2);
            Assert.Same(view.Transform, unit.Transform.Parent);
        }

        // With one ring the plane is 101 wide and deep, and its centre lies halfway between the
        // house at the origin and the crowd, at z = -3.5.
        Assert.Equal(new Vector3((100f * orbit) + 1f, 1f, (100f * orbit) + 1f), view.plane!.LocalScale);
        AssertXZ(centre / 2f, view.plane.Position);
        Camera camera = Camera.Main!;
        // For one, two and three rings the camera stands at z = -63, -64 and -65, with a field of
        // view of 35, 37 and 39.
        Assert.Equal(new Vector3(0f, 60f, -50f - orbit - 12f), camera.Transform.Position);
        Assert.Equal(30f + (2f * orbit) + 3f, camera.FieldOfView);
    }

    [Fact]
    public void TheHouseShowsThePlayersHouseLevelAndNoGroundCircles()
    {
        using GameSession game = GameSession.Boot(level: null);
        BaseViewController view = NewBase(game, towerLevel: 12);
        view.UpdateVisual();

        TowerViewController tower = Assert.Single(view.towerList);
        Assert.Equal(Vector3.Zero, tower.Transform.Position);
        Assert.Equal((TeamType.BLUE, 12, 0), (tower.data.team, tower.data.level, tower.data.health));
        Assert.Equal(TowerUtils.CalculateRequiredTimeForUnitProduction(game.GameData, 12), tower.data.requiredTimeForUnitCreation);
        // The label has to show the level here: health is 0, so a label showing health could not
        // read 12.
        Assert.Equal("12", tower.levelText!.text);
        Assert.True(tower.levelText.GameObject.ActiveInHierarchy);
        Assert.False(tower.radius!.GameObject.ActiveSelf);
        Assert.Equal(12, view.userData!.towerLevel);
        Assert.Equal(TeamType.BLUE, view.userData.team);
        Assert.Equal(game.GameData.playerData.name, view.userData.name);
    }

    [Fact]
    public void RebuildingLeavesOneHouseAndOneCrowdAndLetsReturnedUnitsRunAgain()
    {
        using GameSession game = GameSession.Boot(level: null);
        BaseViewController view = NewBase(game, unitLevel: 2);
        view.UpdateVisual();
        // A copy, because the rebuild changes the controller's own list and the old units are
        // needed for the comparison below.
        List<UnitViewController> first = new(view.unitList);
        view.UpdateVisual();

        ObjectPool pool = ObjectPool.GetInstance();
        // Level 2 means 5 units. Had the rebuild not returned the old objects first, the pool
        // would count 2 houses and 10 units in use.
        Assert.Equal(1, pool.InUseCount(ObjectUtils.TOWER_KEY));
        Assert.Equal(5, pool.InUseCount(ObjectUtils.UNIT_KEY));
        Assert.Single(view.towerList);
        Assert.Equal(5, view.unitList.Count);
        foreach (UnitViewController unit in first)
        {
            // The pool may hand a returned unit straight out again, and in the new crowd its
            // animation is off. Only units left in the pool must be inactive with their animation
            // enabled again, ready for a user who needs them to run.
            if (!view.unitList.Contains(unit))
            {
                Assert.False(unit.GameObject.ActiveSelf);
                Assert.True(unit.bakedAnimation!.Enabled);
            }
        }
    }

    [Fact]
    public void TheHouseAnimationPulsesTheRebuiltHouseUnderABigPuff()
    {
        using GameSession game = GameSession.Boot(level: null);
        BaseViewController view = NewBase(game);
        view.UpdateVisual();
        TowerViewController old = view.towerList[0];
        view.UpdateVisual();
        view.TowerAnimation();

        // Read again after the call, because the house in the list may have been replaced since
        // old was taken.
        TowerViewController current = view.towerList[0];
        Assert.True(current.IsPulsing);
        // The pool may give back the same house, so old is checked only when it is a different
        // object; a house no longer in the list must not keep pulsing.
        Assert.False(old != current && old.IsPulsing);
        ParticleViewController puff = Assert.Single(ActivePuffs());
        Assert.Equal(new Vector3(0f, 2f, 0f), puff.Transform.Position);
        Assert.Equal(new Vector3(3f, 3f, 3f), puff.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1, 4)] // the fifth place of the first ring
    [InlineData(6, 9)] // the first ring is full: the first place of the second
    public void TheUnitAnimationPuffsOnTheNextFreeRingPlace(int unitLevel, int count)
    {
        using GameSession game = GameSession.Boot(level: null);
        BaseViewController view = NewBase(game, unitLevel);
        view.UpdateVisual();
        view.UnitAnimation();

        ParticleViewController puff = Assert.Single(ActivePuffs());
        // Slots count from 0, so the number of units is also the index of the next free slot: 4
        // units fill slots 0 to 3 and the puff goes to slot 4. The centre is the one for the
        // present count, as the crowd has not moved yet.
        Vector3 expected = UnitUtils.CalculateSlotPosition(BaseViewController.BasePosition(count), count);
        Assert.Equal(expected, puff.Transform.Position);
        Assert.Equal(Vector3.One, puff.Transform.LocalScale);
        // On the ring after the last full one: one unit further out per ring.
        Assert.Equal(UnitUtils.CalculateOrbit(count + 1), (expected - view.unitBasePos).Length(), 4);
    }

    [Fact]
    public void ShowSwitchesTheWholeDioramaAndTheEndOfASessionNeverTakesItsObjects()
    {
        using GameSession game = GameSession.Boot(level: GameSession.TEST_LEVEL);
        BaseViewController view = NewBase(game);
        view.UpdateVisual();
        // Hidden during the session, so that the checks at the end also show that the objects come
        // back with the diorama.
        view.Show(false);
        Assert.False(view.towerList[0].GameObject.ActiveInHierarchy);

        game.Play();
        game.Step(5);
        game.End();
        Assert.Null(game.GameData.sessionData);
        view.Show(true);
        // Had the end of the session returned these objects to the pool, showing the diorama would
        // not bring back the house under its old parent and all 4 units.
        Assert.True(view.towerList[0].GameObject.ActiveInHierarchy);
        Assert.Same(view.Transform, view.towerList[0].Transform.Parent);
        Assert.Equal(4, view.unitList.FindAll(u => u.GameObject.ActiveInHierarchy).Count);
    }
}
