using System.Collections.Generic;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Scene;

/// <summary>
/// Updates run in the order the components came alive, however many leave and come back between frames and during
/// one, as a pool of units does.
/// </summary>
public sealed class UpdateOrderTests
{
    private sealed class Runner : Component
    {
        public List<int>? log;
        public int id;
        // Taken out of play during this one's update, when set.
        public GameObject? victim;

        protected internal override void Update()
        {
            log!.Add(id);
            if (victim != null)
            {
                victim.SetActive(false);
                victim = null;
            }
        }
    }

    [Fact]
    public void UpdatesFollowTheOrderOfComingAliveThroughLeavingReturningAndDying()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        List<int> log = new();
        List<Runner> runners = new();
        // The order the updates must run in: live runners in the order they last came alive.
        List<Runner> model = new();
        for (int i = 0; i < 60; i++)
        {
            GameObject go = new("r" + i);
            Runner r = go.AddComponent<Runner>();
            r.log = log;
            r.id = i;
            runners.Add(r);
            model.Add(r);
        }
        System.Random random = new(3);
        for (int frame = 0; frame < 300; frame++)
        {
            // A burst of units leaving (most frames a few, some frames most of them) and some coming back.
            int leaving = frame % 37 == 0 ? model.Count * 3 / 4 : random.Next(4);
            for (int k = 0; k < leaving && model.Count > 0; k++)
            {
                Runner r = model[random.Next(model.Count)];
                r.GameObject.SetActive(false);
                model.Remove(r);
            }
            int returning = random.Next(5);
            for (int k = 0; k < returning; k++)
            {
                Runner r = runners[random.Next(runners.Count)];
                if (!r.GameObject.IsDestroyed && !r.GameObject.ActiveSelf)
                {
                    r.GameObject.SetActive(true);
                    model.Add(r);
                }
            }
            if (frame % 11 == 5 && model.Count > 0)
            {
                Runner gone = model[random.Next(model.Count)];
                GameObject.Destroy(gone.GameObject);
                model.Remove(gone);
            }
            // One runner takes another out during the walk: one after it does not run in this frame.
            List<int> expected = new();
            HashSet<Runner> alive = new(model);
            Runner? killer = model.Count > 1 ? model[random.Next(model.Count)] : null;
            Runner? victim = model.Count > 1 ? model[random.Next(model.Count)] : null;
            if (killer != null && victim != killer)
            {
                killer.victim = victim!.GameObject;
            }
            else
            {
                killer = null;
            }
            foreach (Runner r in model)
            {
                if (!alive.Contains(r))
                {
                    continue;
                }
                expected.Add(r.id);
                if (r == killer)
                {
                    alive.Remove(victim!);
                }
            }
            if (killer != null)
            {
                model.Remove(victim!);
            }

            log.Clear();
            app.RunFrame(Time.FIXED_STEP);

            Assert.Equal(expected, log);
        }
        app.Shutdown();
    }
}
