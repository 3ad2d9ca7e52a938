/*
 * Reads Wavefront OBJ models from the assets folder into meshes and keeps the outcome of each path
 * for later calls. Load resolves the path, checks that it stays in the folder, has ParseObj build
 * the mesh, then lets LoadBlendShapes attach the morph targets found beside it. ParseObj works on
 * text alone and reaches material files through a callback, which Load binds to ReadSibling;
 * ParseMtl reduces such a file to colours by name. Parse errors travel up as FormatException and
 * end in a log line, so callers of Load must handle null. Morph targets match the model corner by
 * corner, so both must go through the same parser.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Null is stored too: a model that failed once returns null on later calls without another
    /// read or log line. A successful load hands the same Mesh instance to every caller, so
    /// changing it changes it for all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh?> loaded = new();

    /// <summary>Most vertices (face corners) one mesh can be drawn with: the window draws with 16-bit indices.</summary>
    public const int MaxDrawnVertices = ushort.MaxValue;

    /// <summary>
    /// A model from the assets folder ("models/crate.obj"), cached by path. Wavefront OBJ with
    /// optional material colours (mtllib/usemtl Kd) or vertex colours. The file's right-handed x is
    /// mirrored into our left-handed world. Null, with a log line, when missing or unreadable.
    /// </summary>
    public static Mesh? Load(string path)
    {
        string p = path.Replace('\\', '/');
        string root = Path.GetFullPath(Application.AssetsPath);
        // GetFullPath folds ".." segments, and Combine drops the root when p is itself absolute,
        // so the folder test must run on this result and not on p.
        string full = Path.GetFullPath(Path.Combine(root, p));
        // Keyed by the full path: another assets folder (tests, tools) must not see this one's models.
        return loaded.GetOrAdd(full, _ =>
        {
            if (!IsInside(full, root))
            {
                Log.Error($"Model path '{p}' leaves the assets folder; not loaded.");
                return null;
            }
            if (!File.Exists(full)) { Log.Error($"Model '{p}' not found in {root}."); return null; }
            try
            {
                if (!full.EndsWith(".obj", StringComparison.OrdinalIgnoreCase)) { Log.Error($"Model '{p}': only .obj files are read."); return null; }
                var mesh = ParseObj(File.ReadAllText(full), Path.GetFileNameWithoutExtension(p), mtl => ReadSibling(full, mtl));
                LoadBlendShapes(mesh, full);
                return mesh;
            }
            catch (Exception e) when (e is FormatException or IOException or InvalidOperationException or IndexOutOfRangeException)
            {
                Log.Error($"Model '{p}' could not be read: {e.Message}");
                return null;
            }
        });
    }

    /// <summary>
    /// Morph targets stored beside the model as "name@0.obj", "name@1.obj", ... (the same faces
    /// with moved vertices); blend shape N is file N. A target whose layout differs is skipped with a log line.
    /// </summary>
    private static void LoadBlendShapes(Mesh mesh, string objPath)
    {
        var dir = Path.GetDirectoryName(objPath)!;
        var stem = Path.GetFileNameWithoutExtension(objPath);
        for (int i = 0; ; i++)
        {
            var file = Path.Combine(dir, $"{stem}@{i}.obj");
            if (!File.Exists(file)) break;
            Mesh target;
            // No material reader is passed, since only the target's positions and normals are
            // used.
            try { target = ParseObj(File.ReadAllText(file), $"{stem}@{i}"); }
            catch (FormatException e) { Log.Error($"Blend shape {file} could not be read: {e.Message}"); break; }
            // Corners are paired by position in the arrays, so the counts must agree. Stopping
            // here, instead of going on to the next file, keeps a shape's place in the list equal
            // to its file number.
            if (target.VertexCount != mesh.VertexCount)
            {
                Log.Error($"Blend shape {file} has {target.VertexCount} face corners, the model {mesh.VertexCount}; skipped.");
                break;
            }
            var dv = new Vector3[mesh.VertexCount];
            var dn = new Vector3[mesh.VertexCount];
            // Stores offsets from the base mesh, not absolute values. Both meshes were mirrored by
            // the parser, so the offsets are already in the mesh's own space.
            for (int k = 0; k < dv.Length; k++) { dv[k] = target.Vertices[k] - mesh.Vertices[k]; dn[k] = target.Normals[k] - mesh.Normals[k]; }
            mesh.BlendShapes.Add(new BlendShape(i.ToString(CultureInfo.InvariantCulture), dv, dn));
        }
    }

    /// <summary>True when <paramref name="path"/> (full) lies inside folder <paramref name="folder"/> (full).</summary>
    public static bool IsInside(string path, string folder)
    {
        // The trailing separator stops a sibling with the same prefix from matching:
        // "/assets2/a.obj" is not inside "/assets".
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns null for a material file that is absent or outside the model's folder; the parser
    /// then carries on without its colours.
    /// </summary>
    private static string? ReadSibling(string objPath, string name)
    {
        var dir = Path.GetDirectoryName(objPath)!;
        var path = Path.GetFullPath(Path.Combine(dir, name));
        return IsInside(path, dir) && File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>Parses OBJ text; faces are fanned, vertices split per face corner, missing normals computed flat.</summary>
    public static Mesh ParseObj(string text, string name, Func<string, string?>? readMaterialFile = null)
    {
        var ci = CultureInfo.InvariantCulture;
        var pos = new List<Vector3>(); var posColor = new List<Color?>(); var nrm = new List<Vector3>();
        var materials = new Dictionary<string, Color>();
        Color? current = null;
        var outV = new List<Vector3>(); var outN = new List<Vector3>(); var outC = new List<Color>(); var outI = new List<int>();
        bool anyColor = false, anyMissingNormal = false;
        var missingNormal = new List<bool>();
        float F(string s) => float.Parse(s, NumberStyles.Float, ci) is var v && float.IsFinite(v) ? v : throw new FormatException($"'{s}' is not a finite number");
        int Resolve(string s, int count)
        {
            int i = int.Parse(s, ci);
            // OBJ indices start at 1, and negative ones count back from the latest entry read so
            // far. With 8 positions, "1" gives 0, "-1" gives 7, and "0" gives -1, which is
            // rejected below.
            int r = i < 0 ? count + i : i - 1;
            if (r < 0 || r >= count) throw new FormatException($"index {i} outside 1..{count}");
            return r;
        }
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (t[0])
                {
                    case "v":
                        pos.Add(new Vector3(-F(t[1]), F(t[2]), F(t[3])));
                        // Seven tokens mean "v x y z r g b"; with fewer, the colour stays null so
                        // that the face's material can supply it.
                        posColor.Add(t.Length >= 7 ? new Color(F(t[4]), F(t[5]), F(t[6])) : null);
                        break;
                    case "vn": nrm.Add(Vector3.Normalize(new Vector3(-F(t[1]), F(t[2]), F(t[3])))); break;
                    case "mtllib":
                        var mtl = readMaterialFile?.Invoke(line[6..].Trim());
                        if (mtl != null) ParseMtl(mtl, materials);
                        break;
                    // An unknown name clears the current colour, so the previous material does not
                    // leak into the following faces.
                    case "usemtl": current = materials.TryGetValue(line[6..].Trim(), out var c) ? c : null; break;
                    case "f":
                        // Corners are never shared between faces. A quad starting at first = 4
                        // adds vertices 4 to 7 and the triangles 4,5,6 and 4,6,7.
                        int first = outV.Count;
                        for (int k = 1; k < t.Length; k++)
                        {
                            var refs = t[k].Split('/');
                            int vi = Resolve(refs[0], pos.Count);
                            outV.Add(pos[vi]);
                            // "7//3" splits into three parts and has a normal; "7/2" has only a
                            // texture index, which is ignored.
                            bool hasN = refs.Length >= 3 && refs[2].Length > 0;
                            outN.Add(hasN ? nrm[Resolve(refs[2], nrm.Count)] : Vector3.Zero);
                            missingNormal.Add(!hasN);
                            anyMissingNormal |= !hasN;
                            var col = posColor[vi] ?? current;
                            anyColor |= col.HasValue;
                            outC.Add(col ?? Color.White);
                        }
                        // Mirroring x flips the winding, which turns the file's counter-clockwise faces into our clockwise ones.
                        for (int k = 2; k < t.Length - 1; k++) { outI.Add(first); outI.Add(first + k - 1); outI.Add(first + k); }
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
            {
                // Short lines and bad numbers all become one exception type carrying the line
                // number, the type both callers in this class catch.
                throw new FormatException($"line {lineNo}: {e.Message}");
            }
        }
        var verts = outV.ToArray(); var norms = outN.ToArray(); var idx = outI.ToArray();
        if (anyMissingNormal)
        {
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                // Negated because front faces are clockwise here. File corners (0,0,0), (1,0,0),
                // (0,1,0) face +z; after mirroring, their cross product points to -z, and the sign
                // restores +z.
                var face = -Vector3.Cross(verts[idx[i + 1]] - verts[idx[i]], verts[idx[i + 2]] - verts[idx[i]]);
                // A triangle with almost no area has no usable direction; normalizing a zero
                // vector would give NaN, so it gets the up axis.
                face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
                for (int k = 0; k < 3; k++) if (missingNormal[idx[i + k]]) norms[idx[i + k]] = face;
            }
        }
        return new Mesh(name, verts, norms, idx, anyColor ? outC.ToArray() : null);
    }

    /// <summary>
    /// Only newmtl and Kd count. A malformed Kd is passed over instead of failing the model, and a
    /// material without a valid one is left out, so usemtl treats it as unknown.
    /// </summary>
    private static void ParseMtl(string text, Dictionary<string, Color> into)
    {
        string? name = null;
        foreach (var raw in text.Split('\n'))
        {
            var t = raw.Trim().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            if (t[0] == "newmtl" && t.Length > 1) name = t[1];
            else if (t[0] == "Kd" && t.Length >= 4 && name != null &&
                float.TryParse(t[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var r) &&
                float.TryParse(t[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var g) &&
                float.TryParse(t[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var b))
                into[name] = new Color(r, g, b);
        }
    }
}
