/*
 * Tests the UI system from layout to output: canvas scaling and sorting, hit testing, mesh
 * rebuilding, clipping, image types and text. A test places rects under the fixture's Root, calls
 * Host.Step to run a frame, and then reads Ui.Batches, DrawnNames, Hits or a graphic's own mesh.
 * Meshes are in the rect's local units with its centre at zero, while batches on the overlay
 * canvas are in screen pixels. Changes made after a Step show up after the next one. The text
 * layout tests call TextLayout.Build directly and need no frame.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class UiKitTests : UiKitFixture
{
    /// <summary>
    /// Blend 0 scales by width and blend 1 by height, against a reference of 1920 × 1080. A 2340
    /// wide window gives 2340 / 1920 = 1.21875, so the canvas is 1080 / 1.21875 = 886.15 high. A
    /// 2400 × 1080 window at blend 1 has scale 1 and keeps its own size.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f, 2400f, 1080f)]
    [InlineData(1920, 1080, 0f, 1920f, 1080f)]
    [InlineData(960, 540, 0f, 1920f, 1080f)]
    [InlineData(2340, 1080, 0f, 1920f, 886.15f)]
    public void TheScalerMakesTheCanvasTheScreenInReferenceUnits(int w, int h, float blend, float cw, float ch)
    {
        using var host = new HeadlessHost(new HostConfig { WindowWidth = w, WindowHeight = h, InlineWorkers = true });
        var root = UiRect.CreateObject("C");
        root.Object.Add<UiScaler>().WidthHeightBlend = blend;
        root.Object.Add<Canvas>();
        host.Step();
        Assert.Equal(cw, root.Rect.Width, 1);
        Assert.Equal(ch, root.Rect.Height, 1);
    }

    // Two root canvases over one point: the later in draw order is hit first.
    [Theory]
    [InlineData("Default", 0, "Default", 5, "B")]
    [InlineData("Default", 5, "Default", 0, "A")]
    [InlineData("UI", 0, "Default", 100, "A")]
    [InlineData("Default", 3, "Default", 3, "B")]
    public void DrawingAndHitsGoBySortingLayerValueThenOrderThenHierarchy(string layerA, int orderA, string layerB, int orderB, string top)
    {
        // A is created before B, so with equal layer and order the later canvas, B, wins. The
        // layer is compared first: "UI" at order 0 lies above "Default" at 100.
        foreach (var (name, layer, order) in new[] { ("A", layerA, orderA), ("B", layerB, orderB) })
        {
            var c = UiRect.CreateObject("Canvas" + name);
            var canvas = c.Object.Add<Canvas>();
            canvas.SortingLayerName = layer;
            canvas.SortingOrder = order;
            Image(name, c, new Vector2(500, 500), new Vector2(100, 100));
        }
        Host.Step();
        // Hits lists the topmost graphic first and DrawnNames lists it last, so both ends must
        // name the same one.
        Assert.Equal(top, Hits(500, 500)[0]);
        Assert.Equal(top, DrawnNames()[^1]);
    }

    /// <summary>
    /// Without the override, the nested canvas draws where it stands in the tree. With it, its
    /// order is compared with the root canvas's: 10 puts it after both siblings and -10 before
    /// them.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { "Under", "Nested", "Over" })]
    [InlineData(true, 10, new[] { "Under", "Over", "Nested" })]
    [InlineData(true, -10, new[] { "Nested", "Under", "Over" })]
    public void ANestedCanvasWithOverrideSortingDrawsInItsOwnPlace(bool overrideSorting, int order, string[] drawn)
    {
        Image("Under", Root, new Vector2(500, 500), new Vector2(100, 100));
        var nested = Box("NestedCanvas", Root, new Vector2(500, 500), new Vector2(100, 100));
        var canvas = nested.Object.Add<Canvas>();
        canvas.OverrideSorting = overrideSorting;
        canvas.SortingOrder = order;
        Image("Nested", nested, new Vector2(500, 500), new Vector2(100, 100));
        Image("Over", Root, new Vector2(500, 500), new Vector2(100, 100));
        Host.Step();
        Assert.Equal(drawn, DrawnNames());
        // Hit order is the exact reverse of draw order, so what is seen on top is also what is hit
        // first.
        Assert.Equal(drawn.Reverse(), Hits(500, 500));
    }

    /// <summary>
    /// Switching the canvas component off hides what is under it but leaves those graphics active
    /// and enabled, so code that looks at ActiveAndEnabled alone can't tell that they are hidden.
    /// </summary>
    [Fact]
    public void ACanvasSwitchedOffHidesItsSubtreeFromDrawingAndHits()
    {
        var nested = Box("NestedCanvas", Root, new Vector2(500, 500), new Vector2(100, 100));
        var canvas = nested.Object.Add<Canvas>();
        Image("Inside", nested, new Vector2(500, 500), new Vector2(100, 100));
        Host.Step();
        Assert.Contains("Inside", DrawnNames());
        canvas.Enabled = false;
        Host.Step();
        Assert.DoesNotContain("Inside", DrawnNames());
        Assert.Empty(Hits(500, 500));
        Assert.True(nested.Object.FindInTree<UiImage>()!.ActiveAndEnabled);
    }

    /// <summary>
    /// Every row starts from the same mask and child and changes one thing. A group on Root acts on
    /// the whole tree below it, so either of its two switches empties the list.
    /// </summary>
    [Theory]
    [InlineData("target-off", new string[0])]
    [InlineData("tester-off", new string[0])]
    [InlineData("group-passes", new string[0])]
    [InlineData("group-not-interactable", new string[0])]
    [InlineData("mask-outside", new[] { "Mask" })]
    [InlineData("hole", new string[0])]
    [InlineData("plain", new[] { "Item", "Mask" })]
    public void HitsHonourTargetsTestersGroupsAndFilters(string setup, string[] expected)
    {
        var mask = Image("Mask", Root, new Vector2(500, 500), new Vector2(200, 200));
        var item = Image("Item", mask.Transform, new Vector2(560, 500), new Vector2(100, 100));
        switch (setup)
        {
            case "target-off": item.RaycastTarget = false; mask.RaycastTarget = false; break;
            case "tester-off": Root.Object.Get<UiHitTester>()!.Enabled = false; break;
            case "group-passes": Root.Object.Add<UiGroup>().BlocksHits = false; break;
            case "group-not-interactable": Root.Object.Add<UiGroup>().Interactable = false; break;
            case "mask-outside": mask.Object.Add<UiMask>(); break;
            // The probe at (590, 500) is 90 from the middle, so the filter refuses it. The item is
            // refused too, because a parent's filter also applies to its children.
            case "hole": mask.Object.Add<HoleFilter>(); break;
        }
        Host.Step();
        // The item reaches past the mask's right edge at 600; 590 is inside both, 605 only inside the item.
        var at = setup == "mask-outside" ? Hits(605, 500).Concat(Hits(590, 500).Where(n => n == "Item")).ToList() : Hits(590, 500);
        // The list joins the hits at 605 with the item's hit at 590, so a single "Item" means that
        // the masked part gave nothing and the visible part still answers.
        if (setup == "mask-outside") Assert.Equal(new[] { "Item" }, at);
        else Assert.Equal(expected, at);
    }

    /// <summary>A mask whose filter lets hits through to what is below it only far from its middle.</summary>
    private sealed class HoleFilter : UiMask
    {
        public override bool IsHitValid(Vector2 screenPoint, Camera? camera) => Vector2.Distance(screenPoint, new Vector2(500, 500)) > 200;
    }

    /// <summary>
    /// Position, tint, alpha and clip are applied when batches are made, so they cost no mesh
    /// rebuild. Resizing touches the image and the label, which makes 2. A new canvas scale
    /// rebuilds the label alone, since glyphs depend on pixel size while the image's mesh is in
    /// local units.
    /// </summary>
    [Theory]
    [InlineData("move", 0)]
    [InlineData("tint", 0)]
    [InlineData("fade", 0)]
    [InlineData("clip", 0)]
    [InlineData("parent-moves", 0)]
    [InlineData("resize", 2)]
    [InlineData("text", 1)]
    [InlineData("canvas-scale", 1)]
    [InlineData("mark", 1)]
    public void MeshesRebuildOnlyWhenMarkedResizedOrForTextRescaled(string change, int rebuilds)
    {
        var panel = Box("Panel", Root, new Vector2(500, 500), new Vector2(300, 300));
        var image = Image("Image", panel, new Vector2(500, 500), new Vector2(100, 100));
        var label = Box("Label", panel, new Vector2(500, 400), new Vector2(200, 40)).Object.Add<UiText>();
        label.Text = "abc 你好";
        // Two frames let the first builds finish, so the count taken next holds nothing that is
        // still pending.
        Host.Step(2);
        int before = Ui.MeshRebuilds;
        switch (change)
        {
            case "move": image.Transform.Position += new Vector3(30, 0, 0); break;
            case "tint": image.Color = Color.Red; label.Color = Color.Blue; break;
            case "fade": panel.Object.Add<UiGroup>().Alpha = 0.5f; label.CrossFadeAlpha(0.2f, 1, true); break;
            case "clip": panel.Object.Add<RectClip>(); break;
            case "parent-moves": panel.Position += new Vector3(0, 40, 0); break;
            case "resize": ((UiRect)image.Transform).SizeDelta = new Vector2(120, 100); ((UiRect)label.Transform).SizeDelta = new Vector2(150, 40); break;
            case "text": label.Text = "def"; break;
            case "canvas-scale": Root.Object.Add<UiScaler>().ReferenceResolution = new Vector2(960, 540); break;
            case "mark": image.MarkDirty(); break;
        }
        Host.Step();
        Assert.Equal(rebuilds, Ui.MeshRebuilds - before);
        // A second frame must add nothing: the dirty mark has to be cleared by the rebuild, or the
        // mesh would be rebuilt in each frame.
        Host.Step();
        Assert.Equal(rebuilds, Ui.MeshRebuilds - before);
        Assert.Empty(Ui.GraphicRebuildQueue);
    }

    /// <summary>
    /// The plate is 2 × 1 units and centred on (1, 0), so it spans 0 to 2 and -0.5 to 0.5. Its
    /// batch vertices are already in screen pixels, which is why they are compared with projected
    /// world corners.
    /// </summary>
    [Fact]
    public void AWorldCanvasIsSeenThroughItsCamera()
    {
        var cam = new SceneObject("Cam").Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var plate = UiRect.CreateObject("Plate");
        var canvas = plate.Object.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.WorldCamera = cam;
        plate.SizeDelta = new Vector2(2, 1);
        plate.Position = new Vector3(1, 0, 0);
        plate.Object.Add<UiImage>();
        Host.Step();
        var batch = Ui.Batches.Single(b => b.Canvas == canvas);
        var expected = cam.WorldToScreenPoint(new Vector3(0, -0.5f, 0));
        Assert.Contains(batch.Vertices, v => Vector2.Distance(v.Position, new Vector2(expected.X, expected.Y)) < 0.01f);
        // The probe is halfway between the projections of two opposite corners, the middle of the
        // plate on the screen.
        Assert.Equal(new[] { "Plate" }, Hits((expected.X + cam.WorldToScreenPoint(new Vector3(2, 0.5f, 0)).X) / 2, (expected.Y + cam.WorldToScreenPoint(new Vector3(2, 0.5f, 0)).Y) / 2));
    }

    [Theory]
    [InlineData(4, 0f, 0f)]
    [InlineData(0, 1f, -1f)]
    [InlineData(8, -1f, 1f)]
    public void AWorldTextIsLaidOutAtItsAnchorAndSeenThroughTheMainCamera(int anchor, float signX, float signY)
    {
        var camObject = new SceneObject("Cam") { Tag = "MainCamera" };
        var cam = camObject.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var text = new SceneObject("Name").Add<TextMesh3D>();
        text.FontSize = 20;
        text.Anchor = anchor;
        text.Text = "ab";
        Host.Step();
        // World text is not in the UI batches; it is read from WorldTextPass, with one entry for
        // the text and the camera that sees it.
        Assert.DoesNotContain(Ui.Batches, b => b.Source == text);
        var points = Host.WorldTextPass.Single(r => r.Source == text && r.Camera == cam).ScreenPoints;
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var mid = new Vector2((points.Min(v => v.X) + points.Max(v => v.X)) / 2, (points.Min(v => v.Y) + points.Max(v => v.Y)) / 2);
        // The block's anchor sits on the origin: centred, or the block right-down of it, or left-up of it.
        if (signX == 0) Assert.Equal(centre.X, mid.X, 0);
        else Assert.Equal(signX, MathF.Sign(mid.X - centre.X));
        if (signY != 0) Assert.Equal(signY, MathF.Sign(mid.Y - centre.Y));
        // Moving the text changes its transform and not its mesh, so the rebuild count stays the
        // same.
        int rebuilds = Ui.MeshRebuilds;
        text.Transform.Position = new Vector3(1, 0, 0);
        Host.Step();
        Assert.Equal(rebuilds, Ui.MeshRebuilds);
        // Two letters give exactly two quads; the extra quad that a UiText mesh has at its end is
        // absent here.
        Assert.Equal(4 * 2, text.Mesh.VertexCount);
    }

    /// <summary>
    /// The image is 100 wide and centred on 150.3, so its left edge is at 100.3; snapping moves it
    /// to 100.
    /// </summary>
    [Theory]
    [InlineData(false, 100.3f)]
    [InlineData(true, 100f)]
    public void APixelPerfectCanvasSnapsToWholePixels(bool snap, float left)
    {
        Canvas.PixelPerfect = snap;
        Image("Image", Root, new Vector2(150.3f, 500), new Vector2(100, 100));
        Host.Step();
        Assert.Equal(left, Ui.Batches.Single().Vertices.Min(v => v.Position.X), 3);
    }

    /// <summary>Spreads the quads apart through the triangle stream, as letter spacing does, and counts dirty marks.</summary>
    private sealed class Spacing : Behaviour, IMeshModifier, IVerticesDirtyListener
    {
        public int Dirty;
        public List<UiVertex> Stream = new();

        public void ModifyMesh(MeshBuilder mesh)
        {
            // Stream keeps the vertices as they were before the change, and the shifted ones go to
            // a separate list, so the test can compare both.
            mesh.GetTriangleStream(Stream);
            var copy = new List<UiVertex>();
            for (int i = 0; i < Stream.Count; i++)
            {
                var v = Stream[i];
                // Six stream vertices make one quad, so the integer division i / 6 is the quad's
                // number and quad k moves by 10 × k.
                v.Position += new Vector2(10 * (i / 6), 0);
                copy.Add(v);
            }
            mesh.SetTriangleStream(copy);
        }

        public void OnVerticesDirty(UiGraphic graphic) => Dirty++;
    }

    [Fact]
    public void MeshModifiersEditTheBuiltMeshThroughTheTriangleStream()
    {
        var tex = new Texture2D(32, 32);
        var image = Image("Sliced", Root, new Vector2(500, 500), new Vector2(100, 100));
        // Added before the sprite and type are set, so those changes reach its dirty listener.
        var spacing = image.Object.Add<Spacing>();
        image.Sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(16, 16), new Vector4(8), "frame");
        image.Type = UiImageType.Sliced;
        Host.Step();
        // Nine quads, six vertices each in the order 0 1 2 2 3 0.
        Assert.Equal(54, spacing.Stream.Count);
        // The two triangles of a quad repeat its corners 2 and 0, so stream entries 2 and 3
        // coincide, as do 0 and 5.
        Assert.Equal(spacing.Stream[2].Position, spacing.Stream[3].Position);
        Assert.Equal(spacing.Stream[0].Position, spacing.Stream[5].Position);
        Assert.Equal(54, image.Mesh.IndexCount);
        // Vertex 53 belongs to quad 53 / 6 = 8 and has moved by 80.
        Assert.Equal(80, image.Mesh.GetVertex(53).Position.X - spacing.Stream[53].Position.X, 3);
        Assert.True(spacing.Dirty >= 1);
    }

    /// <summary>
    /// The left edge is 500 + 10 - 50 = 460. The batch colour is the image's colour with its alpha
    /// multiplied by the group's, 1 × 0.5.
    /// </summary>
    [Fact]
    public void MovingTintingAndFadingShowInTheBatchesAtOnce()
    {
        var group = Root.Object.Add<UiGroup>();
        var image = Image("Image", Root, new Vector2(500, 500), new Vector2(100, 100));
        Host.Step();
        image.Transform.Position += new Vector3(10, 0, 0);
        image.Color = new Color(1, 0, 0, 1);
        group.Alpha = 0.5f;
        Host.Step();
        var b = Ui.Batches.Single();
        Assert.Equal(460, b.Vertices.Min(v => v.Position.X), 3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), b.Vertices[0].Color);
        Assert.Equal(6, b.Indices.Count);
    }

    /// <summary>
    /// The view spans 400 to 600. Across spans 575 to 625: it keeps its batch and carries the clip
    /// rect, takes a hit at 590, and refuses one at 620, which is inside the image but outside the
    /// view. Outside starts at 875 and gets no batch.
    /// </summary>
    [Fact]
    public void AClipCutsTheBatchesAndDropsWhatLiesWhollyOutside()
    {
        var view = Box("View", Root, new Vector2(500, 500), new Vector2(200, 100));
        view.Object.Add<RectClip>();
        Image("Inside", view, new Vector2(500, 500), new Vector2(50, 50));
        Image("Across", view, new Vector2(600, 500), new Vector2(50, 50));
        Image("Outside", view, new Vector2(900, 500), new Vector2(50, 50));
        Host.Step();
        Assert.Equal(new[] { "Inside", "Across" }, DrawnNames());
        Assert.All(Ui.Batches, b => Assert.Equal(new Rect(400, 450, 200, 100), b.Clip));
        Assert.Equal(new[] { "Across" }, Hits(590, 500));
        Assert.Empty(Hits(620, 500));
    }

    // The screen is 1920 × 1080: a graphic wholly beyond an edge is not drawn, one across an edge is.
    [Theory]
    [InlineData(-100f, 500f, 0f, false)]
    [InlineData(-20f, 500f, 0f, true)]
    [InlineData(2000f, 500f, 0f, false)]
    [InlineData(1940f, 500f, 0f, true)]
    [InlineData(500f, 1200f, 0f, false)]
    [InlineData(500f, -60f, 0f, false)]
    [InlineData(500f, -20f, 0f, true)]
    // Turned by 45°, the square's corner reaches past its unturned edge and onto the screen.
    [InlineData(-30f, 500f, 45f, true)]
    [InlineData(-40f, 500f, 45f, false)]
    public void AGraphicWhollyOffTheScreenIsNotDrawn(float x, float y, float degrees, bool drawn)
    {
        // Half the square is 25, so at x = -20 its right edge is at 5 and it is drawn, and at 1940
        // its left edge is at 1915, still on the screen.
        var image = Image("Square", Root, new Vector2(x, y), new Vector2(50, 50));
        // Turned by 45°, the square reaches 25 × √2 = 35.4 from its centre. At x = -30 the corner
        // gets to 5.4 and is seen; at -40 it stops at -4.6.
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        Host.Step();
        Assert.Equal(drawn ? ["Square"] : Array.Empty<string>(), DrawnNames());
    }

    /// <summary>
    /// The scale is on the parent and the rotation on the child, so the batch has to apply the
    /// whole chain of transforms. Vertex i of the batch is vertex i of the mesh, and on an overlay
    /// canvas a world position is a pixel position.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(0f, 2.5f)]
    [InlineData(-60f, 0.75f)]
    public void ABatchsCornersAreTheRectsTransformOfTheMesh(float degrees, float scale)
    {
        var parent = Box("Parent", Root, new Vector2(700, 400), new Vector2(300, 300));
        parent.LocalScale = new Vector3(scale, scale, 1);
        var image = Image("Square", parent, new Vector2(760, 430), new Vector2(80, 40));
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        Host.Step();
        var batch = Ui.Batches.Single();
        var mesh = image.Mesh.Vertices;
        Assert.Equal(mesh.Count, batch.Vertices.Count);
        for (int i = 0; i < mesh.Count; i++)
        {
            var world = image.Transform.LocalToWorldPoint(new Vector3(mesh[i].Position, 0));
            Assert.Equal(world.X, batch.Vertices[i].Position.X, 3);
            Assert.Equal(world.Y, batch.Vertices[i].Position.Y, 3);
        }
    }

    /// <summary>
    /// At 100 wide, borders of 10 cut at 10 and 90. At 10 wide the two borders need 20, so each
    /// shrinks to 5 and the cuts meet in the middle.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 10f, new[] { 0f, 10f, 90f, 100f })]
    [InlineData(10f, 40f, 10f, new[] { 0f, 5f, 5f, 10f })]
    public void ASlicedImageKeepsItsCornersAndShrinksThemWhenTooSmall(float w, float h, float border, float[] xs)
    {
        var tex = new Texture2D(32, 32);
        var image = Image("Sliced", Root, new Vector2(500, 500), new Vector2(w, h));
        image.Sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(16, 16), new Vector4(border), "frame");
        image.Type = UiImageType.Sliced;
        Host.Step();
        var mesh = image.Mesh;
        // Adding half the width moves the centred coordinates so that they run from 0 to w.
        var x = mesh.Vertices.Select(v => v.Position.X + w / 2).Distinct().Order().ToArray();
        Assert.Equal(xs.Distinct().ToArray(), x.Select(v => MathF.Round(v, 3)).ToArray());
        // The texture is still cut at border / 32, so a shrunk corner shows the whole corner of
        // the sprite, only smaller.
        Assert.Contains(mesh.Vertices, v => Math.Abs(v.Uv.X - border / 32) < 1e-4f);
    }

    /// <summary>
    /// The square spans 450 to 550. A quarter from the left fills 450 to 475, so 470 is hit and 520
    /// is not; origin 1 fills from the right, 525 to 550.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 0.25f, 470f, true)]
    [InlineData(UiFillMethod.Horizontal, 0, 0.25f, 520f, false)]
    [InlineData(UiFillMethod.Horizontal, 1, 0.25f, 540f, true)]
    [InlineData(UiFillMethod.Vertical, 0, 0.5f, 450f, true)]
    [InlineData(UiFillMethod.Radial360, 0, 0.25f, 460f, true)]
    [InlineData(UiFillMethod.Radial360, 0, 0.25f, 540f, false)]
    public void AFilledImageIsHitOnlyWhereItIsFilled(UiFillMethod method, int origin, float amount, float x, bool hit)
    {
        var image = Image("Fill", Root, new Vector2(500, 500), new Vector2(100, 100));
        image.Type = UiImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Host.Step();
        // Radial from the bottom, clockwise: the first quarter is the lower left.
        float y = method == UiFillMethod.Radial360 ? 460 : 450;
        // The horizontal rows probe at y = 450, the square's lower edge, so a point on the edge
        // counts as inside. The vertical row probes at 460, within the filled half from 450 to
        // 500.
        Assert.Equal(hit, Hits(x, method == UiFillMethod.Vertical ? (hit ? 460 : 540) : y).Count == 1);
        Assert.True(image.Mesh.IndexCount > 0);
    }

    [Fact]
    public void ATiledImageRepeatsTheSpriteAndCutsTheLastTiles()
    {
        // A width of 50 takes two whole 20 px tiles and half of a third, and a height of 20 takes
        // one row, which makes three quads of six indices.
        var image = Image("Tiles", Root, new Vector2(500, 500), new Vector2(50, 20));
        image.Sprite = Sprite.Create(new Texture2D(20, 20), new Rect(0, 0, 20, 20), new Vector2(10, 10));
        image.Type = UiImageType.Tiled;
        Host.Step();
        Assert.Equal(3 * 6, image.Mesh.IndexCount);
        // The third tile covers 15..25 of the rect: half the sprite.
        Assert.Equal(0.5f, image.Mesh.Vertices.Where(v => v.Position.X > 15.5f).Max(v => v.Uv.X), 3);
    }

    // At width 200 with glyphs 20 px wide, ten fit a line.
    [Theory]
    [InlineData("你好世界abc def", 200f, new[] { 0, 8 })]
    [InlineData("你好世界abc def", 100f, new[] { 0, 4, 8 })]
    [InlineData("你好世界abc def", 60f, new[] { 0, 3, 4, 8 })]
    [InlineData("abc\u00A0def ghi", 140f, new[] { 0, 8 })]
    [InlineData("กขคงจกขคงจกข", 100f, new[] { 0, 5, 10 })]
    public void LinesBreakBetweenCjkLettersNeverInsideAWordOrAtANoBreakSpace(string text, float width, int[] starts)
    {
        // At 100 px five glyphs fit, but the word abc would be split, so the break moves back to
        // 4; abc and def together need 140, so def starts at 8. The no-break space makes "abc def"
        // one word of 140, which just fits. Thai letters offer no break, so that run is cut after
        // every five glyphs.
        var s = new TextGenerationSettings { Chain = Mono, FontSize = 20, Width = width, Wrap = true, RichText = true, LineSpacing = 1 };
        Assert.Equal(starts, TextLayout.Build(text, s).Lines.Select(l => l.StartCharIdx));
    }

    /// <summary>
    /// The reserved width is the tag's size times its width, 20 × 2 = 40, and neighbouring letters
    /// add 20 each. A size that isn't a number makes the tag take no room, but its characters are
    /// not shown as text either.
    /// </summary>
    [Theory]
    [InlineData("<quad size=20 width=2/>", 40f)]
    [InlineData("a<quad name=x size=20 width=2 />b", 80f)]
    [InlineData("<quad size=20 width=0.001 />", 0.02f)]
    [InlineData("<quad size=abc width=2/>", 0f)]
    public void AQuadTagReservesSizeTimesWidth(string text, float width)
    {
        var s = new TextGenerationSettings { Chain = Mono, FontSize = 20, RichText = true, LineSpacing = 1 };
        Assert.Equal(width, TextLayout.Build(text, s).PreferredWidth, 3);
    }

    // Mono glyphs are one em wide; the face's line is 1.0 em (ascent 0.8, descent 0.2).
    [Theory]
    [InlineData("ab", 40f, 20f)]
    [InlineData("a<size=40>b</size>c", 80f, 40f)]
    [InlineData("a<size=40>b</size>\nc", 60f, 60f)]
    [InlineData("a<quad size=50 width=1/>", 70f, 54f)]
    [InlineData("<b>a</b><i>b</i>", 40f, 20f)]
    [InlineData("a<size=abc>b", 40f, 20f)]
    public void SizeTagsSizeTheirGlyphsAndTallCharactersRaiseTheirLine(string text, float width, float height)
    {
        // A line is as tall as its tallest character: the line with size 40 is 40 high, and a
        // second line of 20 makes 60. The quad of size 50 stands on the baseline, so the letters'
        // descent of 0.2 × 20 = 4 comes on top and gives 54. An unreadable size leaves the text at
        // 20.
        var s = new TextGenerationSettings { Chain = Mono, FontSize = 20, RichText = true, LineSpacing = 1 };
        var layout = TextLayout.Build(text, s);
        Assert.Equal(width, layout.PreferredWidth, 3);
        Assert.Equal(height, layout.PreferredHeight, 3);
    }

    [Fact]
    public void BoldDrawsASecondStrokeAfterTheIndexedQuadsAndItalicLeans()
    {
        var label = Box("Label", Root, new Vector2(500, 500), new Vector2(400, 40)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Text = "<b>a</b><i>b</i>";
        Host.Step();
        var mesh = label.Mesh;
        // There is one quad per string index and one more at the end; the second stroke of the
        // bold a comes after those. Adding it there keeps vertex 4 × i the start of character i.
        // The text has 16 characters, so 4 × 17 + 4 = 72.
        Assert.Equal(4 * (label.Text.Length + 1) + 4, mesh.VertexCount);
        int b = label.Text.IndexOf("<i>") + 3;
        var bottomLeft = mesh.GetVertex(4 * b);
        var topLeft = mesh.GetVertex(4 * b + 1);
        // Vertex 0 of a quad is its bottom left and vertex 1 its top left, so a lean to the right
        // gives the top one the larger x.
        Assert.True(topLeft.Position.X > bottomLeft.Position.X);
    }

    // Tags at a line's start and end, inside a word the box breaks, and a quad: each index's quad stands at its origin.
    [Theory]
    [InlineData("<color=#ff0000>abc</color><b>def</b>", 400f)]
    [InlineData("abcabc<color=#00ff00>abcabc</color>abc<size=30>ab</size>", 100f)]
    [InlineData("ab <quad name=x size=20 width=2 /> cd<i>e</i>\n<color=red>f</color>", 60f)]
    public void EveryTagIndexHasADegenerateQuadAtItsOrigin(string text, float width)
    {
        var label = Box("Label", Root, new Vector2(500, 500), new Vector2(width, 200)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Text = text.Replace("\\n", "\n");
        Host.Step();
        var mesh = label.Mesh;
        var chars = label.Layout.Characters;
        Assert.Equal(label.Text.Length, label.CharOrigins.Count);
        Assert.True(mesh.VertexCount >= 4 * (label.Text.Length + 1));
        for (int i = 0; i < label.Text.Length; i++)
        {
            // The six indices of character i start at 6 × i and use vertices 4 × i to 4 × i + 3.
            // Code that edits single letters can count on this, also across tags and line breaks.
            var expect = new[] { 4 * i, 4 * i + 1, 4 * i + 2, 4 * i + 2, 4 * i + 3, 4 * i };
            Assert.Equal(expect, mesh.Indices.Skip(6 * i).Take(6));
            if (!chars[i].IsTag) continue;
            for (int k = 0; k < 4; k++)
            {
                // All four corners share the origin and are transparent, so a tag keeps its place
                // in the mesh without drawing anything.
                Assert.Equal(label.CharOrigins[i], mesh.GetVertex(4 * i + k).Position);
                Assert.Equal(Color.Clear, mesh.GetVertex(4 * i + k).Color);
            }
        }
    }

    [Fact]
    public void ALabelHasFourVerticesPerStringIndexAndColouredGlyphs()
    {
        var label = Box("Label", Root, new Vector2(500, 500), new Vector2(400, 40)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Text = "a<color=#ff0000>b</color> 你";
        Host.Step();
        var mesh = label.Mesh;
        Assert.Equal(4 * (label.Text.Length + 1), mesh.VertexCount);
        // The opening tag fills indices 1 to 15, so b is character 16 and its quad starts at
        // vertex 64.
        Assert.Equal(Color.Red, mesh.GetVertex(4 * 16).Color);
        Assert.Equal(Color.White, mesh.GetVertex(0).Color);
        // The tag's quad is degenerate; the glyphs are 20 wide at the line's left.
        var tag = Enumerable.Range(4, 4).Select(mesh.GetVertex).ToList();
        // Vertices 4 to 7 belong to index 1, the tag's opening bracket.
        Assert.All(tag, v => Assert.Equal(tag[0].Position, v.Position));
        Assert.Equal(-200, mesh.GetVertex(0).Position.X, 2);
        // Vertex 8 is index 2, still inside the tag, and stands where the next letter will: one
        // glyph of 20 after a.
        Assert.Equal(20, mesh.GetVertex(8).Position.X - mesh.GetVertex(0).Position.X, 2);
        Assert.True(Ui.Glyphs.GlyphCount >= 3);
        Assert.NotNull(Ui.Batches.Single().GlyphPage);
    }

    /// <summary>
    /// The rect runs from -200 to 200 and three glyphs take 60, so centred text starts at -30 and
    /// right-aligned text at 200 - 60 = 140.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f)]
    [InlineData(TextAnchor.UpperCenter, -30f)]
    [InlineData(TextAnchor.UpperRight, 140f)]
    public void AlignmentPlacesEachLineInTheRect(TextAnchor anchor, float left)
    {
        var label = Box("Label", Root, new Vector2(500, 500), new Vector2(400, 40)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Alignment = anchor;
        label.Text = "abc";
        Host.Step();
        // Twelve vertices are the quads of the three letters; the extra quad at the end stays out
        // of the minimum.
        Assert.Equal(left, label.Mesh.Vertices.Take(12).Min(v => v.Position.X), 2);
    }

    /// <summary>
    /// A 1920 wide window over a reference of 960 gives a scale of 2, so size 20 is drawn at 40
    /// pixels. The list has one entry for "aa" over two frames, so a glyph is rasterised once and
    /// then reused.
    /// </summary>
    [Fact]
    public void TextRasterisesAtFontSizeTimesCanvasScale()
    {
        var sizes = new List<int>();
        // Replaced before the label exists, so that its first glyph already goes through the
        // recorder.
        Ui.Glyphs.Rasterizer = new Recorder(sizes);
        Root.Object.Add<UiScaler>().ReferenceResolution = new Vector2(960, 540);
        var label = Box("Label", Root, new Vector2(500, 500), new Vector2(400, 40)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Text = "aa";
        Host.Step(2);
        Assert.Equal(new[] { 40 }, sizes);
    }

    /// <summary>
    /// Notes each requested pixel size and hands back a blank square bitmap, so the list shows how
    /// often the glyph cache had to ask.
    /// </summary>
    private sealed class Recorder(List<int> sizes) : IGlyphRasterizer
    {
        public bool Rasterize(FontFace face, int codePoint, int pixelSize, out GlyphBitmap glyph)
        {
            sizes.Add(pixelSize);
            glyph = new GlyphBitmap(pixelSize / 2, pixelSize, 0, pixelSize, pixelSize, new byte[pixelSize * pixelSize]);
            return true;
        }
    }
}
