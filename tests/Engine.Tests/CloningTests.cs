/*
 * Checks how SceneObject.Instantiate copies a hierarchy, its components and the references between
 * them. BuildTemplate makes a root with two children and a Holder whose fields point both into
 * that hierarchy and out of it; the tests copy it and compare the two sides. References to copied
 * parts must lead to the new parts, while references to other objects stay as they are. Lifecycle
 * calls are observed through the Journal, which Take reads and empties, so earlier entries are
 * taken before the step under test.
 */
using System.Numerics;

namespace StackTide.Engine.Tests;

public sealed class CloningTests : HostTest
{
    private sealed class Marker : Component
    {
        public int Id;
    }

    /// <summary>Holds every kind of reference a template keeps inside its own hierarchy and outside it.</summary>
    private sealed class Holder : Component
    {
        public int Number;
        public string Text = "";
        public float[] Values = [];
        public SceneObject? ChildObject;
        public Marker? ChildMarker;
        public Transform? OwnTransform;
        public List<Transform> ChildTransforms = [];
        public Marker[] Markers = [];
        public SceneObject? Outside;
        public Marker? OutsideMarker;
        /// <summary>
        /// BuildTemplate sets this to 99, and a copy must show 0, the field's default, instead.
        /// </summary>
        [NotCloned] public int Scratch;

        /// <summary>
        /// The child part is True only if ChildObject's parent is this very object, so it shows
        /// that references were already redirected when the creation call ran, not merely filled
        /// in.
        /// </summary>
        protected internal override void OnCreate() =>
            Journal.Add($"create number={Number} text={Text} child={ChildObject?.Transform.Parent?.SceneObject == SceneObject} list={ChildTransforms.Count}");
    }

    private (SceneObject root, Holder holder, SceneObject outside) BuildTemplate()
    {
        var outside = new SceneObject("outside");
        var outsideMarker = outside.AddComponent<Marker>();
        var root = SceneObject.CreateTemplate("root");
        root.Tag = "Piece";
        root.Layer = 6;
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.Transform.LocalAngle = 30;
        var holder = root.AddComponent<Holder>();
        var kids = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            var kid = SceneObject.CreateTemplate($"kid{i}");
            // Parented first and positioned afterwards, so kid i sits at local (i, 0, 0) whatever
            // the root's position and angle.
            kid.Transform.SetParent(root.Transform, keepWorldValues: false);
            kid.Transform.LocalPosition = new Vector3(i, 0, 0);
            kid.AddComponent<Marker>().Id = 10 + i;
            kids.Add(kid);
        }
        // One inactive child shows that each part keeps its own active flag, and that its Marker
        // can still be referenced and copied.
        kids[1].SetActive(false);
        holder.Number = 7;
        holder.Text = "seven";
        holder.Values = [1f, 2f];
        holder.ChildObject = kids[0];
        holder.ChildMarker = kids[1].GetComponent<Marker>();
        holder.OwnTransform = root.Transform;
        holder.ChildTransforms = [kids[0].Transform, kids[1].Transform];
        // Mixes an inside and an outside reference in one array, so the choice to redirect has to
        // be made per element.
        holder.Markers = [kids[0].GetComponent<Marker>()!, outsideMarker];
        holder.Outside = outside;
        holder.OutsideMarker = outsideMarker;
        holder.Scratch = 99;
        return (root, holder, outside);
    }

    [Fact]
    public void A_copy_points_inside_references_at_its_own_parts_and_keeps_outside_ones()
    {
        var (root, holder, outside) = BuildTemplate();
        var copy = SceneObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        var kid0 = copy.Transform.GetChild(0).SceneObject;
        var kid1 = copy.Transform.GetChild(1).SceneObject;

        Assert.NotSame(holder, h);
        Assert.Equal(("root", "Piece", 6, 2), (copy.Name, copy.Tag, copy.Layer, copy.Transform.ChildCount));
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Equal(30f, copy.Transform.LocalAngle);
        Assert.Equal(new Vector3(1, 0, 0), kid1.Transform.LocalPosition);
        Assert.False(kid1.ActiveSelf);
        Assert.Equal(11, kid1.GetComponent<Marker>()!.Id);

        Assert.Equal((7, "seven"), (h.Number, h.Text));
        Assert.Equal([1f, 2f], h.Values);
        // The array must be a new one; sharing it would let a change in the copy alter the
        // template.
        Assert.NotSame(holder.Values, h.Values);
        Assert.Same(kid0, h.ChildObject);
        Assert.Same(kid1.GetComponent<Marker>(), h.ChildMarker);
        Assert.Same(copy.Transform, h.OwnTransform);
        Assert.NotSame(holder.ChildTransforms, h.ChildTransforms);
        Assert.Equal([kid0.Transform, kid1.Transform], h.ChildTransforms);
        Assert.Same(kid0.GetComponent<Marker>(), h.Markers[0]);
        // The outside Marker keeps its identity inside the new array, just as the single
        // OutsideMarker field does.
        Assert.Same(outside.GetComponent<Marker>(), h.Markers[1]);
        Assert.Same(outside, h.Outside);
        Assert.Same(outside.GetComponent<Marker>(), h.OutsideMarker);
        Assert.Equal(0, h.Scratch);

        // The template is untouched by its copy.
        Assert.Same(root.Transform.GetChild(0).SceneObject, holder.ChildObject);
        // Guards against a copy that moves the template's children to itself instead of making new
        // ones.
        Assert.Equal(root.Transform, holder.ChildTransforms[0].Parent);
    }

    [Fact]
    public void A_copys_creation_call_sees_the_copied_fields_and_a_template_gets_no_calls()
    {
        var (root, _, _) = BuildTemplate();
        // Runs a frame before any copy exists, to show that the template's components are not
        // called by the frame loop either.
        Frame();
        Assert.Empty(Journal.Take());

        SceneObject.Instantiate(root);
        Assert.Equal(["create number=7 text=seven child=True list=2"], Journal.Take());
    }

    [Fact]
    public void Copying_a_live_object_under_a_parent_keeps_local_values_unless_asked_for_world_ones()
    {
        var source = new SceneObject("src");
        source.Transform.Position = new Vector3(5, 0, 0);
        source.AddComponent<Recorder>().Label = "src";
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        // Lets the source go through its own start, whose entries are then discarded, so the
        // journal below holds what the copies cause.
        Frame();
        Journal.Take();

        var local = SceneObject.Instantiate(source, parent.Transform);
        var world = SceneObject.Instantiate(source, parent.Transform, keepWorldValues: true);
        // The local copy keeps (5, 0, 0) relative to a parent at (0, 10, 0) and so lands at (5,
        // 10, 0). The world copy stays at (5, 0, 0) under the same parent.
        Assert.Equal(new Vector3(5, 10, 0), local.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), world.Transform.Position);
        Assert.Same(parent.Transform, world.Transform.Parent);

        // Copies get their own calls; the source is not started again.
        Assert.Equal(["src.create", "src.enable", "src.create", "src.enable"], Journal.Take());
        Frame();
        // Label is copied too, so all three recorders write "src". Two first calls belong to the
        // copies; three frame and late calls show the source still running beside them.
        Assert.Equal(["src.first", "src.first", "src.frame", "src.frame", "src.frame", "src.late", "src.late", "src.late"], Journal.Take());
    }

    [Fact]
    public void A_typed_copy_returns_the_matching_component_of_the_copy()
    {
        var (_, holder, _) = BuildTemplate();
        // Passing a component copies its whole object, children included, and returns the copy's
        // counterpart, so ChildObject must be the new object's own child.
        var h = SceneObject.Instantiate(holder);
        Assert.NotSame(holder, h);
        Assert.Equal(7, h.Number);
        Assert.Same(h.SceneObject.Transform.GetChild(0).SceneObject, h.ChildObject);
    }
}
