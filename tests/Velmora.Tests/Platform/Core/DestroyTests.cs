/*
 * Objects are destroyed at awkward moments, from inside their own created callback or from another
 * object's update, and the tests check what the engine still reports and which callbacks still
 * arrive. Components that do the destroying store what they see at that moment in nullable fields,
 * which the test reads after the frame. From the Destroy call on, the object is no longer alive,
 * cannot be found by name and gets no further frame callbacks, but it stays in the object list
 * until the frame ends.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>A destroyed object counts as gone from the call on, and leaves the object list at the end of the frame.</summary>
public sealed class DestroyTests
{
    /// <summary>
    /// Destroys its own object in the middle of being created. The fields are nullable because the
    /// assertions fail on null, so a callback that never ran cannot pass for a "not alive" answer.
    /// </summary>
    private sealed class SelfDestroying : CallbackRecorder
    {
        public bool? ObjectAliveAfterDestroy;
        public bool? ComponentAliveAfterDestroy;

        protected internal override void OnCreated()
        {
            // Recorded before the destroy, so "created" is in the list whatever follows.
            base.OnCreated();
            Engine.Destroy(GameObject);
            ObjectAliveAfterDestroy = GameObject.IsAlive(GameObject);
            ComponentAliveAfterDestroy = GameObject.IsAlive(this);
        }
    }

    /// <summary>
    /// Destroys the victim during updates and looks for it again in late update, which falls after
    /// the destroy but before the end of the same frame.
    /// </summary>
    private sealed class Killer : CallbackRecorder
    {
        public GameObject? Victim;
        public bool? VictimListedInLateUpdate;
        public GameObject? FoundInLateUpdate;

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            Engine.Destroy(Victim);
        }

        protected internal override void OnLateUpdate()
        {
            base.OnLateUpdate();
            if (Victim is null)
                return;
            VictimListedInLateUpdate = Engine.Objects.Contains(Victim);
            FoundInLateUpdate = Engine.Find(Victim.Name);
        }
    }

    /// <summary>
    /// The routes by which a component comes to its created callback; destroying the object inside
    /// that callback must end the same way on each of them.
    /// </summary>
    public enum Creation
    {
        DuringASceneBuild,
        AddedToAnActiveObject,
        WhenAnInactiveObjectFirstBecomesActive,
    }

    [Theory]
    [InlineData(Creation.DuringASceneBuild)]
    [InlineData(Creation.AddedToAnActiveObject)]
    [InlineData(Creation.WhenAnInactiveObjectFirstBecomesActive)]
    public void An_object_destroyed_during_its_own_creation_never_starts(Creation creation)
    {
        var game = new TestEngine();
        SelfDestroying destroying = null!;
        // These stay null in the case that adds a single component to an active object, and the
        // checks at the end then treat them as having no calls.
        CallbackRecorder? sibling = null;
        CallbackRecorder? child = null;
        switch (creation)
        {
            case Creation.DuringASceneBuild:
                game.Build(e =>
                {
                    GameObject gameObject = e.CreateObject("fleeting");
                    destroying = gameObject.AddComponent<SelfDestroying>();
                    sibling = gameObject.AddComponent<CallbackRecorder>();
                    child = e.CreateObject("child", gameObject.Transform).AddComponent<CallbackRecorder>();
                });
                break;
            case Creation.AddedToAnActiveObject:
                // A frame runs first so that the component is added to a game already under way,
                // outside any scene build.
                game.Frames(1);
                destroying = game.Engine.CreateObject("fleeting").AddComponent<SelfDestroying>();
                break;
            case Creation.WhenAnInactiveObjectFirstBecomesActive:
                GameObject inactive = null!;
                game.Build(e =>
                {
                    inactive = e.CreateObject("fleeting", active: false);
                    destroying = inactive.AddComponent<SelfDestroying>();
                    sibling = inactive.AddComponent<CallbackRecorder>();
                    child = e.CreateObject("child", inactive.Transform).AddComponent<CallbackRecorder>();
                });
                game.Frames(1);
                // The created callback was held back while the object was inactive, so the
                // self-destruction happens inside this call.
                inactive.SetActive(true);
                break;
        }

        Assert.False(destroying.ObjectAliveAfterDestroy);
        Assert.False(destroying.ComponentAliveAfterDestroy);
        game.Frames(3);

        // There is no "disabled" after "created", because the object was destroyed before it was
        // ever enabled.
        Assert.Equal(["created"], destroying.Calls);
        Assert.DoesNotContain(destroying.GameObject, game.Engine.Objects);
        // The sibling and the child come after the component that destroys the object, so they do
        // not even get their created callback.
        Assert.Empty(sibling?.Calls ?? []);
        Assert.Empty(child?.Calls ?? []);
        if (child is not null)
            Assert.False(GameObject.IsAlive(child.GameObject));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_silences_the_object_at_once()
    {
        var game = new TestEngine();
        CallbackRecorder earlier = null!;
        Killer killer = null!;
        CallbackRecorder victim = null!;
        CallbackRecorder victimsChild = null!;
        game.Build(e =>
        {
            earlier = e.CreateObject("earlier").AddComponent<CallbackRecorder>();
            killer = e.CreateObject("killer").AddComponent<Killer>();
            victim = e.CreateObject("victim").AddComponent<CallbackRecorder>();
            victimsChild = e.CreateObject("victims-child", victim.Transform).AddComponent<CallbackRecorder>();
        });
        game.Frames(1);
        // Drops the callbacks of the first frame, so the lists below hold just the frame under
        // test.
        foreach (var recorder in new[] { earlier, victim, victimsChild })
            recorder.Calls.Clear();

        // One frame in which the killer destroys a victim that comes after it, then one that came before it.
        killer.Victim = victim.GameObject;
        game.Frames(1);

        // True here also proves that the late update looked for the victim, so the null on the
        // next line is a real answer from Find and not an unset field.
        Assert.True(killer.VictimListedInLateUpdate);
        Assert.Null(killer.FoundInLateUpdate);
        // Fixed updates run before updates, so the victim had its own already. Its update would
        // have come after the killer's and is skipped, and "disabled" comes from the Destroy call.
        Assert.Equal(["fixed update", "disabled"], victim.Calls);
        Assert.Equal(["fixed update", "disabled"], victimsChild.Calls);
        Assert.False(GameObject.IsAlive(victimsChild.GameObject));
        Assert.DoesNotContain(victim.GameObject, game.Engine.Objects);
        Assert.DoesNotContain(victimsChild.GameObject, game.Engine.Objects);

        earlier.Calls.Clear();
        // This object was created before the killer, so its update has already run when the killer
        // destroys it; only its late update is lost.
        killer.Victim = earlier.GameObject;
        game.Frames(1);

        Assert.Equal(["fixed update", "update", "disabled"], earlier.Calls);
        Assert.True(killer.VictimListedInLateUpdate);
        Assert.DoesNotContain(earlier.GameObject, game.Engine.Objects);
    }
}
