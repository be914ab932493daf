/*
 * Draws one frame's cameras and overlay through raylib and rlgl. DrawFrame resets the per-frame
 * counters, fetches the camera order and renders the shadow map before the cameras, because
 * Lighting and DrawRenderers read its texture and matrix. DrawCamera clears and fills one camera's
 * rectangle, and DrawRenderers splits that camera's sorted commands into merged batches, instanced
 * runs and single draws, with Prepare loading the program state for each. GL state is shared
 * throughout, so vertices queued in raylib's batch are flushed before the viewport, scissor or
 * blending they depend on changes, and the state is put back afterwards.
 */
using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// These are rlgl's cull mode values, and they name the face that is thrown away, not the one
    /// that is kept.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Neither opens nor swaps the frame: the caller brackets it with BeginDrawing and EndDrawing,
    /// as RenderHeld does.
    /// </summary>
    private void DrawFrame()
    {
        // Zeroed before the shadow map renders, since its draws are added to the same count.
        DrawCalls = 0;
        _instances.BeginFrame();
        _batch.BeginFrame();
        var fbWidth = RL.GetRenderWidth();
        var fbHeight = RL.GetRenderHeight();
        Camera.GetDrawOrder(_passes, _baseCameras);

        // parts of the window no camera covers would otherwise show stale frames
        RL.ClearBackground(ToRl(NoCameraColor));

        // one shadow map per frame, framed for the first camera drawn
        DrawCalls += _shadowMap.Render(_passes, _gpuMeshFor);

        DrawCameras(fbWidth, fbHeight);

        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        OverlayDrawing?.Invoke();
        // Sends out what the overlay handler queued while the full-window viewport is still set.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawCamera(Camera camera, bool overlay, int fbWidth, int fbHeight)
    {
        // Prepare passes this number to ApplyFrame, so draws of one camera can be told from those
        // of the camera before, whose view and lighting differ.
        _pass++;
        var r = camera.Rect;
        // The edges are rounded, not the width, so cameras that share an edge meet without gap or
        // overlap. At 1001 pixels, rects 0 to 0.5 and 0.5 to 1 both put the shared edge at 500,
        // giving widths 500 and 501.
        var x0 = (int)MathF.Round(System.Math.Clamp(r.XMin, 0f, 1f) * fbWidth);
        var y0 = (int)MathF.Round(System.Math.Clamp(r.YMin, 0f, 1f) * fbHeight);
        var x1 = (int)MathF.Round(System.Math.Clamp(r.XMax, 0f, 1f) * fbWidth);
        var y1 = (int)MathF.Round(System.Math.Clamp(r.YMax, 0f, 1f) * fbHeight);
        // A rect wholly outside the window collapses through the clamp: XMin 1.2 and XMax 1.5 both
        // become 1. Such a camera clears nothing and its CameraRendered call is skipped too.
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        // Queued vertices are rasterised with the viewport in force when they are flushed, so
        // earlier 2D drawing has to go out before it changes.
        Rlgl.DrawRenderBatchActive();

        // GL viewports and scissors count from the bottom-left, like our screen coordinates
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        // An overlay camera ignores its own clear flags: it wipes depth only, so the picture
        // beneath stays and its objects are not hidden by earlier depth.
        var clear = overlay ? CameraClearFlags.Depth : camera.ClearFlags;
        Clear(clear, camera.BackgroundColor, x0, y0, x1 - x0, y1 - y0);
        if (clear == CameraClearFlags.Skybox)
        {
            DrawSky(x0, y0, x1 - x0, y1 - y0, fbWidth, fbHeight);
        }

        // The camera values here are placeholders. The call is needed for its depth test and
        // matrix push, and the real matrices must be set after it or it would overwrite them.
        RL.BeginMode3D(new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective));
        var view = camera.WorldToCameraMatrix;
        // System.Numerics keeps translation in the fourth row, raylib in the fourth column, hence
        // the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Front faces are clockwise on screen (the Z mirror of the view does not change the screen-space winding),
        // so cull the faces GL calls front (counter-clockwise).
        Rlgl.SetCullFace(CullFront);
        DrawRenderers(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        if (ReferenceEquals(camera, Camera.Main))
        {
            DrawDebugLines();
        }

        // Restores the 2D matrices and turns the depth test off, which the handler's 2D drawing
        // below relies on.
        RL.EndMode3D();

        // back to 2D drawing over the whole framebuffer area raylib expects, clipped to this camera
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        if (!_sceneToTarget)
        {
            RunCameraRendered(camera, x0, y0, x1 - x0, y1 - y0);
        }
    }

    private void RunCameraRendered(Camera camera, int x, int y, int width, int height)
    {
        if (CameraRendered is { } handler)
        {
            // Flushed on both sides of the handler: before, so older vertices are not clipped to
            // this camera, and after, so the handler's own vertices are drawn while the scissor
            // still holds.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, width, height);
            handler(camera);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private static void Clear(CameraClearFlags flags, Color background, int x, int y, int w, int h)
    {
        if (flags == CameraClearFlags.Nothing)
        {
            return;
        }

        // A GL clear ignores the viewport but obeys the scissor, so without this one camera would
        // wipe the whole framebuffer.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // The clear also obeys the depth mask; with depth writes off, the old depth would survive
        // it.
        Rlgl.EnableDepthMask();
        if (flags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together, so masking the colour channels
            // leaves a depth-only clear.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = ToRl(flags == CameraClearFlags.SolidColor ? background : RenderSettings.SkyHorizonColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.DisableScissorTest();
    }

    // 2D gradient in raylib's top-left pixels; depth is untouched (depth testing is off outside 3D mode)
    private void DrawSky(int x, int y, int w, int h, int fbWidth, int fbHeight)
    {
        // raylib's 2D projection spans the whole window, so the gradient is placed by its
        // rectangle and not by the viewport; the camera's viewport is put back at the end for the
        // 3D pass.
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);

        // 2D drawing counts in window units, which differ from framebuffer pixels on high-density screens;
        // in the scene target they are its pixels
        var sx = _sceneToTarget ? 1f : (float)RL.GetScreenWidth() / fbWidth;
        var sy = _sceneToTarget ? 1f : (float)RL.GetScreenHeight() / fbHeight;
        // Turns the bottom-left origin into a top-left one: in a 1000-pixel framebuffer, y 0 and h
        // 500 give top 500, the lower half, or 250 at scale 0.5. Sizes round up so that a fraction
        // does not leave an uncovered strip.
        RL.DrawRectangleGradientV(
            (int)(x * sx), (int)((fbHeight - (y + h)) * sy), (int)MathF.Ceiling(w * sx), (int)MathF.Ceiling(h * sy),
            ToRl(RenderSettings.SkyColor), ToRl(RenderSettings.SkyHorizonColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
    }

    // Opaque draws arrive grouped by program, material and mesh: each run of one material on one mesh is drawn
    // in one instanced call. Transparent draws keep their back-to-front order, one call each.
    private void DrawRenderers(Camera camera)
    {
        _drawList.Build(camera);
        var lighting = Lighting(camera.Transform.Position);
        // Assumes GL is in the opaque state on entry, which the reset after the loop guarantees
        // for the next camera.
        var blend = ShaderBlend.Opaque;
        var shadowTexture = _shadowMap.Active ? _shadowMap.Texture : default;
        var fog = lighting.Fog.X > 0.5f;
        var commands = _drawList.Commands;
        _instances.Reserve(commands.Length);
        // There is no step in the loop header: each path must advance i by the number of commands
        // it consumed, or the loop would not end.
        for (var i = 0; i < commands.Length;)
        {
            ref readonly var command = ref commands[i];
            var gpu = GpuMeshFor(command.Mesh);
            if (!gpu.Drawable || command.SubMesh >= gpu.PartCount)
            {
                i++;
                continue;
            }

            var material = command.Material;
            var shader = material.Shader;
            if (shader.Blend != blend)
            {
                SetBlend(shader.Blend);
                blend = shader.Blend;
            }

            var program = ProgramFor(shader);
            var lit = ReferenceEquals(program, _lit);
            var receives = command.Renderer.ReceiveShadows;
            var batched = Batched(commands, i, program);
            if (batched > 1)
            {
                // The batch holds vertices already moved by their model matrices, so the
                // non-instanced variant is used.
                var drawing = lit ? LitVariant(material, receives, instanced: false, fog) : program;
                ref var batchMaterial = ref Prepare(drawing, material, receives, instanced: false, lighting, shadowTexture);
                for (var k = i; k < i + batched; k++)
                {
                    ref readonly var next = ref commands[k];
                    ref var part = ref GpuMeshFor(next.Mesh).Part(next.SubMesh);
                    // When the batch refuses a part, what it has gathered is drawn and the same
                    // part is offered again, so one group can cost several draw calls.
                    if (!_batch.Add(part, next.Model))
                    {
                        _batch.Draw(batchMaterial);
                        DrawCalls++;
                        _batch.Add(part, next.Model);
                    }
                }

                _batch.Draw(batchMaterial);
                DrawCalls++;
                i += batched;
                continue;
            }

            var run = 1;
            // SameInstanceRun tests only the later draw for transparency, so the first is tested
            // here. Three equal opaque draws followed by another mesh give run 3, one draw call,
            // and i moves on by 3.
            if (!command.IsTransparent && program.SupportsInstancing)
            {
                while (i + run < commands.Length && SameInstanceRun(command, commands[i + run]))
                {
                    run++;
                }
            }

            var instanced = run > 1;
            var through = lit ? LitVariant(material, receives, instanced, fog) : program;
            ref var rlMaterial = ref Prepare(through, material, receives, instanced, lighting, shadowTexture);
            if (instanced)
            {
                var transforms = _instances.Transforms(run);
                for (var k = 0; k < run; k++)
                {
                    transforms[k] = commands[i + k].Model;
                }

                _instances.Draw(gpu.Part(command.SubMesh), rlMaterial, transforms);
            }
            else
            {
                RL.DrawMesh(gpu.Part(command.SubMesh), rlMaterial, Matrix4x4.Transpose(command.Model));
            }

            DrawCalls++;
            i += run;
        }

        if (blend != ShaderBlend.Opaque)
        {
            SetBlend(ShaderBlend.Opaque);
        }
    }

    // The program's frame and material state for one draw, and its raylib material with the textures bound.
    private ref Raylib_cs.Material Prepare(GpuProgram program, Material material, bool receives, bool instanced,
        in FrameLighting lighting, Raylib_cs.Texture2D shadowTexture)
    {
        // The returned reference points into the program's own material, so it must be drawn with
        // before the next Prepare on that program overwrites its textures.
        program.ApplyFrame(_pass, lighting);
        program.ApplyMaterial(material);
        program.SetReceiveShadows(receives);
        program.SetInstanced(instanced);
        ref var rlMaterial = ref program.Material;
        rlMaterial.Maps[1].Texture = shadowTexture;
        var texture = material.MainTexture;
        // A missing or destroyed texture falls back to the default one, so the map does not keep
        // the previous material's texture.
        rlMaterial.Maps[0].Texture = texture is null || texture.IsDestroyed ? GpuProgram.DefaultTexture() : GpuTextureFor(texture).Texture;
        return ref rlMaterial;
    }

    // How many draws from the i-th on are small opaque meshes of one material that join one batch: 0 or 1 when
    // they do not pay (a lone draw, or one mesh throughout, which an instanced run draws in one call anyway). Only
    // the built-in programs, whose vertex stage needs nothing but the moved vertices. A long run of one mesh (a
    // crowd's bodies, its eyes) is left to an instanced draw.
    private int Batched(ReadOnlySpan<DrawCommand> commands, int i, GpuProgram program)
    {
        ref readonly var first = ref commands[i];
        if (first.IsTransparent || (program != _lit && program != _unlit))
        {
            return 0;
        }

        var end = i;
        var oneMesh = true;
        while (end < commands.Length)
        {
            ref readonly var next = ref commands[end];
            // One batch is drawn with one material and one shadow setting, so a change in either
            // ends it.
            if (!ReferenceEquals(next.Material, first.Material) || next.IsTransparent
                || next.Renderer.ReceiveShadows != first.Renderer.ReceiveShadows)
            {
                break;
            }

            var gpu = GpuMeshFor(next.Mesh);
            if (!gpu.Drawable || next.SubMesh >= gpu.PartCount || !_batch.Takes(gpu.Part(next.SubMesh)))
            {
                break;
            }

            // Tested only where a new run of equal draws begins. With three mixed small meshes
            // followed by a run of at least InstancedRunMin copies, the batch stops at 3 and the
            // copies are instanced on a later pass of the loop.
            if (program.SupportsInstancing && (end == i || !SameInstanceRun(commands[end - 1], next))
                && InstanceRunReaches(commands, end, MeshBatch.InstancedRunMin))
            {
                break;
            }

            oneMesh &= ReferenceEquals(next.Mesh, first.Mesh) && next.SubMesh == first.SubMesh;
            end++;
        }

        // A program without instancing still batches copies of one mesh, as they would otherwise
        // cost a call each.
        return oneMesh && program.SupportsInstancing ? 0 : end - i;
    }

    // the draws from start on begin with a run of at least this many copies of one mesh and material
    private static bool InstanceRunReaches(ReadOnlySpan<DrawCommand> commands, int start, int length)
    {
        // Too few commands remain: start 6 and length 4 in a list of 8 would need index 9.
        if (start + length > commands.Length)
        {
            return false;
        }

        for (var k = start + 1; k < start + length; k++)
        {
            if (!SameInstanceRun(commands[start], commands[k]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameInstanceRun(in DrawCommand first, in DrawCommand next) =>
        ReferenceEquals(first.Material, next.Material) && ReferenceEquals(first.Mesh, next.Mesh)
        && first.SubMesh == next.SubMesh && first.Renderer.ReceiveShadows == next.Renderer.ReceiveShadows
        && !next.IsTransparent;

    private static void SetBlend(ShaderBlend blend)
    {
        // Vertices already queued belong to the old blend mode and must be drawn under it.
        Rlgl.DrawRenderBatchActive();
        switch (blend)
        {
            case ShaderBlend.Additive:
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                Rlgl.DisableDepthMask();
                break;
            case ShaderBlend.Alpha:
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                break;
            // Opaque uses the same blend mode as Alpha; the depth writes are what set them apart.
            default:
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                Rlgl.EnableDepthMask();
                break;
        }
    }

    private FrameLighting Lighting(Vector3 cameraPos)
    {
        // An assigned sun that is destroyed or inactive gives way to the main directional light.
        // If that is null as well, the light colour is black and only the direction is a fixed
        // default, so ambient light remains.
        var sun = RenderSettings.Sun is { } s && s.Exists() && s.IsActiveAndEnabled ? s : Light.MainDirectional;
        // Flat ambient mode repeats the sky colour for equator and ground. Without an active
        // shadow map, strength and texel are 0 and the matrix is identity; with a size of 2048 the
        // texel is 1/2048.
        var lighting = new FrameLighting
        {
            CameraPosition = cameraPos,
            LightDirection = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : SafeNormalize(sun.Direction),
            LightColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity,
            AmbientSky = Rgb(RenderSettings.AmbientSkyColor) * RenderSettings.AmbientIntensity,
            AmbientEquator = Rgb(RenderSettings.AmbientMode == AmbientMode.Flat ? RenderSettings.AmbientSkyColor : RenderSettings.AmbientEquatorColor) * RenderSettings.AmbientIntensity,
            AmbientGround = Rgb(RenderSettings.AmbientMode == AmbientMode.Flat ? RenderSettings.AmbientSkyColor : RenderSettings.AmbientGroundColor) * RenderSettings.AmbientIntensity,
            Fog = new Vector4(RenderSettings.Fog ? 1f : 0f, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, 0f),
            FogColor = Rgb(RenderSettings.FogColor),
            ShadowStrength = _shadowMap.Active ? _shadowMap.Strength : 0f,
            ShadowTexel = _shadowMap.Active ? 1f / _shadowMap.Size : 0f,
            LightViewProjection = _shadowMap.Active ? _shadowMap.LightViewProjection : Matrix4x4.Identity,
        };
        return lighting;
    }

    /// <summary>
    /// Normalising a zero vector would give NaN, so a length of about 0.000001 or less becomes
    /// straight down.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private GpuMesh GpuMeshFor(Mesh mesh) => _meshes.For(mesh, _frame);

    private GpuTexture GpuTextureFor(Texture2D texture) => _textures.For(texture, _frame);

    internal static Raylib_cs.Color ToRl(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }
}
