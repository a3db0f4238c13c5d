/*
 * Builds a simple figure from box parts in a headless host, plays an animator state and checks
 * where FigurePoser would draw the parts. Simulation comes first, then Prepare with the world's
 * animators, then Apply for one renderer at a time. The checks compare the posed matrices with the
 * unposed ones, so they measure the pose alone.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;

namespace Ironstrike.Desktop.Tests;

/// <summary>
/// Sharing a named collection keeps xUnit from running these tests in parallel with others of that
/// collection.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class FigurePoserTests
{
    /// <summary>
    /// The placement goes into the mesh offset and not the child's transform, so the part's
    /// transform stays at the figure's origin.
    /// </summary>
    static MeshRenderer Part(GameObject figure, string name, Vector3 offset, Vector3 size)
    {
        var r = figure.CreateChild(name).AddComponent<MeshRenderer>();
        r.meshOffset = offset;
        r.meshScale = size;
        return r;
    }

    /// <summary>
    /// Transforming the zero vector leaves the matrix's translation, which is where the part's
    /// centre lands.
    /// </summary>
    static Vector3 Centre(Matrix4x4 m) => Vector3.Transform(Vector3.Zero, m);

    [Theory]
    [InlineData("Idle", false, false)]
    [InlineData("Walk", true, false)]
    [InlineData("Run", true, false)]
    [InlineData("Die", false, true)]
    public void Figures_move_their_limbs_when_walking_and_fall_when_dying(string state, bool limbsSwing, bool lying)
    {
        using var host = HeadlessHost.Start();
        var figure = host.Scene.Create("Figure");
        figure.transform.position = new Vector3(5f, 0f, 2f);
        var body = Part(figure, "Body", new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.9f, 0.3f));
        var head = Part(figure, "Head", new Vector3(0, 1.8f, 0), new Vector3(0.3f));
        var leftLeg = Part(figure, "Left leg", new Vector3(-0.13f, 0.4f, 0), new Vector3(0.17f, 0.8f, 0.2f));
        var rightLeg = Part(figure, "Right leg", new Vector3(0.13f, 0.4f, 0), new Vector3(0.17f, 0.8f, 0.2f));
        var bystander = host.Scene.Create("Lamp").AddComponent<MeshRenderer>();
        var animator = figure.AddComponent<Animator>();
        animator.Play(state);
        host.Steps(12);  // 0.2 s: a quarter stride, and a fall well under way
        // Idle and Die run on to 0.8 s in all, which gives the fall time to finish. Walking and
        // running stop at 0.2 s, while the legs are well apart; later in the stride they could be
        // passing each other.
        host.RunFor(limbsSwing ? 0f : 0.6f);

        var poser = new FigurePoser();
        poser.Prepare(RenderWorld.Of(host.Runtime).animators);

        var left = Centre(poser.Apply(leftLeg)) - Centre(leftLeg.WorldMatrix);
        var right = Centre(poser.Apply(rightLeg)) - Centre(rightLeg.WorldMatrix);
        if (limbsSwing)
        {
            // One leg forward, the other back (a run also leans the whole body, moving both alike).
            Assert.True(MathF.Abs(left.Z - right.Z) > 0.05f, $"legs moved {left} and {right}");
        }
        else if (!lying)
            Assert.True(left.Length() < 0.02f && right.Length() < 0.02f);

        var headAt = Centre(poser.Apply(head));
        if (lying)
        {
            Assert.True(headAt.Y < 0.6f, $"head still at height {headAt.Y}");
            // Low height alone would also fit a head that sank straight down. At more than 1.5
            // from the feet, the figure must have toppled over at nearly its full length.
            Assert.True(Vector3.Distance(headAt, new Vector3(5f, 0f, 2f)) > 1.5f);
        }
        else
            Assert.True(headAt.Y > 1.7f, $"head dropped to {headAt.Y}");
        // Posing changes only the returned matrices: the transforms that game code reads must stay
        // where they were.
        Assert.Equal(body.transform.position, figure.transform.position);
        // Objects without an animator are drawn exactly where they are.
        Assert.Equal(bystander.WorldMatrix, poser.Apply(bystander));
    }
}
