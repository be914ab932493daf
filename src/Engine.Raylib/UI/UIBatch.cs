using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Raylib.Text;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.UI;

/// <summary>
/// Collects a frame's UI triangles (meshes and glyph quads) into one vertex buffer and draws them in runs of one
/// texture, program and clip. A piece may join an earlier run of the same state when nothing it overlaps draws
/// after that run, so interleaved labels and icons still come out in a few draw calls with the same picture.
/// </summary>
internal sealed unsafe class UIBatch : IGlyphSink, IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;

    // how many pieces back a run may start and still be joined; bounds the overlap checks on busy screens
    private const int JoinWindow = 256;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly List<Piece> _pieces = [];
    private readonly List<Run> _runs = [];
    private Vertex[] _vertices = new Vertex[1024];
    private ushort[] _indices = new ushort[2048];
    private int[] _pieceIndexStarts = new int[256];
    private int[] _runFill = new int[64];
    private int _vertexCount;
    private int _indexCount;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vboCapacity;
    private int _eboCapacity;
    private State _state;

    /// <summary>Draw calls made by the flushes since the last <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>State for the pieces added next: texture, optional program with its material, clip.</summary>
    public void SetState(uint texture, UIProgram? program, Engine.Rendering.Material? material, bool clipped, Rect clip)
    {
        _state = new State(texture, program, program is null ? null : material, clipped, clipped ? clip : default);
    }

    /// <summary>Room for a piece of this many vertices; flushes first when the buffer would pass 16-bit indices.</summary>
    public void Reserve(int vertices, float toFbX, float toFbY)
    {
        if (_vertexCount + vertices > MaxVertices)
        {
            Flush(toFbX, toFbY);
        }
    }

    /// <summary>
    /// A mesh piece: vertices in top-left window units, indices into them; its UVs become offset + uv × scale
    /// (an atlas copy of its texture).
    /// </summary>
    public void AddMesh(ReadOnlySpan<Engine.UI.UIVertex> vertices, ReadOnlySpan<int> indices, float screenHeight,
        Vector2 uvOffset, Vector2 uvScale)
    {
        if (vertices.Length == 0 || indices.Length == 0 || vertices.Length > MaxVertices)
        {
            return;
        }

        EnsureVertices(vertices.Length);
        var start = _vertexCount;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            var p = new Vector2(v.Position.X, screenHeight - v.Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            _vertices[start + i] = new Vertex(p, uvOffset + v.Uv0 * uvScale, v.Color);
        }

        _vertexCount += vertices.Length;
        BeginPiece(indices.Length, min, max);
        EnsureIndexStaging(indices.Length);
        var staging = _staging.AsSpan(_stagingCount, indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            staging[i] = start + indices[i];
        }

        _stagingCount += indices.Length;
    }

    /// <summary>Glyph quads land in the current state's piece, one piece per run of glyphs from one atlas.</summary>
    public void Glyph(uint textureId, int textureWidth, int textureHeight, Raylib_cs.Rectangle source, Raylib_cs.Rectangle destination,
        Color32 tint, float slant = 0f, float baseline = 0f)
    {
        if (_state.Texture != textureId)
        {
            _state = _state with { Texture = textureId };
            _glyphPiece = -1;
        }

        if (_vertexCount + 4 > MaxVertices)
        {
            Flush(_toFbX, _toFbY);
            _glyphPiece = -1;
        }

        var u0 = source.X / textureWidth;
        var v0 = source.Y / textureHeight;
        var u1 = (source.X + source.Width) / textureWidth;
        var v1 = (source.Y + source.Height) / textureHeight;
        var x0 = destination.X;
        var y0 = destination.Y;
        var x1 = destination.X + destination.Width;
        var y1 = destination.Y + destination.Height;
        // the top edge leans by the slant over its height above the baseline, the bottom edge by its depth below
        var topLean = slant * (baseline - y0);
        var bottomLean = slant * (baseline - y1);
        EnsureVertices(4);
        var s = _vertexCount;
        _vertices[s] = new Vertex(new Vector2(x0 + topLean, y0), new Vector2(u0, v0), tint);
        _vertices[s + 1] = new Vertex(new Vector2(x0 + bottomLean, y1), new Vector2(u0, v1), tint);
        _vertices[s + 2] = new Vertex(new Vector2(x1 + bottomLean, y1), new Vector2(u1, v1), tint);
        _vertices[s + 3] = new Vertex(new Vector2(x1 + topLean, y0), new Vector2(u1, v0), tint);
        _vertexCount += 4;
        var min = new Vector2(x0 + System.Math.Min(topLean, bottomLean), y0);
        var max = new Vector2(x1 + System.Math.Max(topLean, bottomLean), y1);
        if (_glyphPiece < 0)
        {
            BeginPiece(0, min, max);
            _glyphPiece = _pieces.Count - 1;
        }

        ref var piece = ref CollectionsMarshal.AsSpan(_pieces)[_glyphPiece];
        piece.Min = Vector2.Min(piece.Min, min);
        piece.Max = Vector2.Max(piece.Max, max);
        piece.IndexCount += 6;
        EnsureIndexStaging(6);
        var st = _staging.AsSpan(_stagingCount, 6);
        st[0] = s;
        st[1] = s + 1;
        st[2] = s + 2;
        st[3] = s;
        st[4] = s + 2;
        st[5] = s + 3;
        _stagingCount += 6;
    }

    /// <summary>Starts collecting the glyphs of one text under the current state.</summary>
    public void BeginText(float toFbX, float toFbY)
    {
        _glyphPiece = -1;
        _toFbX = toFbX;
        _toFbY = toFbY;
    }

    public void EndText() => _glyphPiece = -1;

    /// <summary>Draws everything collected, run by run, and empties the batch.</summary>
    public void Flush(float toFbX, float toFbY)
    {
        if (_pieces.Count == 0)
        {
            Clear();
            return;
        }

        AssignRuns(CollectionsMarshal.AsSpan(_pieces), _runs);
        EmitIndices();
        Upload();
        DrawRuns(toFbX, toFbY);
        Clear();
    }

    public void Dispose() => Release();

    private int[] _staging = new int[2048];
    private int _stagingCount;
    private int _glyphPiece = -1;
    private float _toFbX = 1f;
    private float _toFbY = 1f;

    private void BeginPiece(int indexCount, Vector2 min, Vector2 max)
    {
        _pieces.Add(new Piece
        {
            State = _state,
            StagingStart = _stagingCount,
            IndexCount = indexCount,
            Min = min,
            Max = max,
        });
    }

    // A piece may join any run of its state that is not drawn before a run holding an earlier piece it overlaps:
    // it goes last in its run, so what it covers still draws under it, and order among pieces that do not overlap
    // does not change the picture. Pieces further back than the join window count as overlapping it, which
    // bounds the checks on busy screens.
    internal static void AssignRuns(Span<Piece> pieces, List<Run> runs)
    {
        runs.Clear();
        var beyondWindow = -1;
        for (var p = 0; p < pieces.Length; p++)
        {
            if (p > JoinWindow)
            {
                beyondWindow = System.Math.Max(beyondWindow, pieces[p - JoinWindow - 1].Run);
            }

            ref var piece = ref pieces[p];
            var under = System.Math.Max(beyondWindow, LatestRunUnder(pieces, p));
            var joined = -1;
            for (var r = System.Math.Max(under, 0); r < runs.Count; r++)
            {
                if (runs[r].State.Equals(piece.State))
                {
                    joined = r;
                    break;
                }
            }

            if (joined < 0)
            {
                runs.Add(new Run { State = piece.State });
                joined = runs.Count - 1;
            }

            piece.Run = joined;
            var run = runs[joined];
            run.IndexCount += piece.IndexCount;
            runs[joined] = run;
        }
    }

    // the latest run holding one of the window's earlier pieces that this one overlaps, or -1
    private static int LatestRunUnder(ReadOnlySpan<Piece> pieces, int p)
    {
        ref readonly var piece = ref pieces[p];
        var latest = -1;
        for (var q = p - 1; q >= 0 && q >= p - JoinWindow; q--)
        {
            ref readonly var other = ref pieces[q];
            if (other.Run > latest && Overlaps(other.Min, other.Max, piece.Min, piece.Max))
            {
                latest = other.Run;
            }
        }

        return latest;
    }

    private void EmitIndices()
    {
        var runs = CollectionsMarshal.AsSpan(_runs);
        if (_runFill.Length < runs.Length)
        {
            _runFill = new int[System.Math.Max(runs.Length, _runFill.Length * 2)];
        }

        var total = 0;
        for (var r = 0; r < runs.Length; r++)
        {
            runs[r].IndexStart = total;
            _runFill[r] = total;
            total += runs[r].IndexCount;
        }

        if (_indices.Length < total)
        {
            _indices = new ushort[System.Math.Max(total, _indices.Length * 2)];
        }

        foreach (ref readonly var piece in CollectionsMarshal.AsSpan(_pieces))
        {
            var at = _runFill[piece.Run];
            var src = _staging.AsSpan(piece.StagingStart, piece.IndexCount);
            for (var i = 0; i < src.Length; i++)
            {
                _indices[at + i] = (ushort)src[i];
            }

            _runFill[piece.Run] = at + src.Length;
        }

        _indexCount = total;
    }

    private void Upload()
    {
        var vertexBytes = _vertexCount * sizeof(Vertex);
        var indexBytes = _indexCount * sizeof(ushort);
        if (_vao == 0 || vertexBytes > _vboCapacity || indexBytes > _eboCapacity)
        {
            Release();
            _vboCapacity = System.Math.Max(vertexBytes, _vertices.Length * sizeof(Vertex));
            _eboCapacity = System.Math.Max(indexBytes, _indices.Length * sizeof(ushort));
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            fixed (Vertex* v = _vertices)
            {
                _vbo = Rlgl.LoadVertexBuffer(v, _vboCapacity, true);
            }

            Rlgl.SetVertexAttribute(0, 2, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, sizeof(Vertex), 8);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
            Rlgl.EnableVertexAttribute(3);
            fixed (ushort* i = _indices)
            {
                _ebo = Rlgl.LoadVertexBufferElement(i, _eboCapacity, true);
            }

            Rlgl.DisableVertexArray();
            return;
        }

        // the element buffer binding belongs to whichever vertex array is bound: bind ours
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, vertexBytes, 0);
        }

        fixed (ushort* i = _indices)
        {
            Rlgl.UpdateVertexBufferElements(_ebo, i, indexBytes, 0);
        }

        Rlgl.DisableVertexArray();
    }

    private void DrawRuns(float toFbX, float toFbY)
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        var mvp = Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0f, width, height, 0f, -1f, 1f));
        uint shader = uint.MaxValue;
        UIProgram? program = null;
        Engine.Rendering.Material? applied = null;
        var scissored = false;
        Rect scissor = default;
        Rlgl.EnableVertexArray(_vao);
        foreach (ref readonly var run in CollectionsMarshal.AsSpan(_runs))
        {
            if (run.IndexCount == 0)
            {
                continue;
            }

            var state = run.State;
            if (state.Clipped != scissored || (state.Clipped && state.Clip != scissor))
            {
                if (state.Clipped)
                {
                    var r = state.Clip;
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)MathF.Floor(r.XMin * toFbX), (int)MathF.Floor(r.YMin * toFbY),
                        (int)MathF.Ceiling(r.Width * toFbX), (int)MathF.Ceiling(r.Height * toFbY));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }

                scissored = state.Clipped;
                scissor = state.Clip;
            }

            var id = state.Program is { } p ? p.Program.Id : Rlgl.GetShaderIdDefault();
            if (id != shader || !ReferenceEquals(state.Program, program))
            {
                shader = id;
                program = state.Program;
                applied = null;
                Rlgl.EnableShader(id);
                var locs = state.Program is { } sp ? sp.Program.Locs : Rlgl.GetShaderLocsDefault();
                Rlgl.SetUniformMatrix(locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp], mvp);
                var white = Vector4.One;
                var diffuse = locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse];
                if (diffuse >= 0)
                {
                    Rlgl.SetUniform(diffuse, &white, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
                }
            }

            if (program is not null && state.Material is { } m && !ReferenceEquals(m, applied))
            {
                program.Apply(m);
                applied = m;
            }

            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(state.Texture);
            Rlgl.DrawVertexArrayElements(run.IndexStart, run.IndexCount, null);
            DrawCalls++;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (scissored)
        {
            Rlgl.DisableScissorTest();
        }
    }

    private void Clear()
    {
        _pieces.Clear();
        _runs.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        _stagingCount = 0;
        _glyphPiece = -1;
    }

    private void EnsureVertices(int more)
    {
        if (_vertexCount + more > _vertices.Length)
        {
            Array.Resize(ref _vertices, System.Math.Max(_vertexCount + more, _vertices.Length * 2));
        }
    }

    private void EnsureIndexStaging(int more)
    {
        if (_stagingCount + more > _staging.Length)
        {
            Array.Resize(ref _staging, System.Math.Max(_stagingCount + more, _staging.Length * 2));
        }
    }

    private void Release()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
        }

        _vao = 0;
        _vbo = 0;
        _ebo = 0;
        _vboCapacity = 0;
        _eboCapacity = 0;
    }

    private static bool Overlaps(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    internal readonly record struct State(uint Texture, UIProgram? Program, Engine.Rendering.Material? Material, bool Clipped, Rect Clip);

    internal struct Piece
    {
        public State State;
        public int StagingStart;
        public int IndexCount;
        public Vector2 Min;
        public Vector2 Max;
        public int Run;
    }

    internal struct Run
    {
        public State State;
        public int IndexStart;
        public int IndexCount;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex(Vector2 position, Vector2 uv, Color32 color)
    {
        public readonly Vector2 Position = position;
        public readonly Vector2 Uv = uv;
        public readonly Color32 Color = color;
    }
}
