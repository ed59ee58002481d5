/*
 * Checks SingleInstance, a guard that lets one component of a kind be the current one. The nested
 * Manager claims the guard when created and releases it when destroyed. The guard is static and
 * outlives a single host, so the tests also check that it is empty once another host has been
 * created.
 */
using Engine.Core;
using TestKit;

namespace Engine.Tests.Core;

public sealed class SingleInstanceTests
{
    private sealed class Manager : SceneComponent
    {
        public static readonly SingleInstance<Manager> Guard = new("Second manager", LogKind.Error);

        public bool Initialised { get; private set; }

        protected internal override void OnCreated()
        {
            // A refused claim also removes the component's node, so the method must return before
            // doing any set-up; Initialised stays false for the second manager.
            if (!Guard.Claim(this)) return;
            Initialised = true;
        }

        /// <summary>
        /// This also runs for a manager whose claim was refused, so Release must ignore a component
        /// that is not the current instance.
        /// </summary>
        protected internal override void OnDestroyed() => Guard.Release(this);
    }

    [Fact]
    public void The_first_claim_wins_a_second_one_removes_its_node_and_a_new_application_forgets_it()
    {
        Manager first = null!, second = null!;
        // The block ends the first host before the next one is created, while the first manager
        // still held the guard.
        using (var host = new HeadlessHost(_ => Scenes.Register(0, "Scenes/Two", s =>
        {
            first = s.Add(new Node("First")).Add(new Manager());
            second = s.Add(new Node("Second")).Add(new Manager());
        }, "two")))
        {
            host.Frame();
            Assert.Same(first, Manager.Guard.Current);
            Assert.True(first.Initialised);
            Assert.False(second.Initialised);
            Assert.True(second.IsDestroyed);
            Assert.Null(World.FindPath("Second"));
            Assert.Single(host.Errors, e => e.Message == "Second manager");

            // Destroying a component that is not the instance keeps the instance.
            Manager.Guard.Release(second);
            Assert.Same(first, Manager.Guard.Current);
        }

        using var next = new HeadlessHost();
        Assert.Null(Manager.Guard.Current);
    }

    [Fact]
    public void Destroying_the_instance_releases_it_for_the_next_one()
    {
        using var host = new HeadlessHost(_ => Scenes.Register(0, "Scenes/One", s => s.Add(new Node("Only")).Add(new Manager()), "one"));
        host.Frame();
        var only = Manager.Guard.Current!;
        World.Destroy(only.Node);
        // No frame runs between the two calls, so Destroy must have called OnDestroyed, and with
        // it Release, before returning.
        Assert.Null(Manager.Guard.Current);
    }
}
