using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.View.Visual;

/// <summary>
/// The house in two meshes: the body (walls and gable roof), drawn in the owner's colour with the roof a shade
/// darker, and the trim (door, framed windows, chimney, ridge) in colours of its own, so a house of any team
/// still reads as a house. Door and windows face -z, the side the game's camera looks at.
/// </summary>
public static class HouseMeshes
{
    public const float WIDTH = 3f;
    public const float DEPTH = 3f;
    public const float WALL_HEIGHT = 1.9f;
    public const float ROOF_HEIGHT = 1.3f;
    public const float OVERHANG = 0.2f;

    private static readonly Color ROOF_SHADE = new(0.66f, 0.66f, 0.7f);

    public static Mesh BuildBody()
    {
        MeshBuilder b = new();
        float hx = WIDTH * 0.5f;
        float hz = DEPTH * 0.5f;
        float y0 = WALL_HEIGHT;
        float y1 = WALL_HEIGHT + ROOF_HEIGHT;
        b.Color = Color.White;
        b.AddBox(new Vector3(0f, WALL_HEIGHT * 0.5f, 0f), new Vector3(WIDTH, WALL_HEIGHT, DEPTH), BoxFaces.SIDES);
        // Gable ends fill the triangle between the walls and the ridge.
        b.AddTriangle(new Vector3(-hx, y0, -hz), new Vector3(0f, y1 - OVERHANG, -hz), new Vector3(hx, y0, -hz));
        b.AddTriangle(new Vector3(hx, y0, hz), new Vector3(0f, y1 - OVERHANG, hz), new Vector3(-hx, y0, hz));

        // Roof slopes, ridge along z, overhanging the walls; the underside shows under the eaves.
        float rx = hx + OVERHANG;
        float rz = hz + OVERHANG;
        float eave = y0 - (OVERHANG * ROOF_HEIGHT / hx);
        b.Color = ROOF_SHADE;
        b.AddQuad(new Vector3(-rx, eave, -rz), new Vector3(-rx, eave, rz), new Vector3(0f, y1, rz), new Vector3(0f, y1, -rz));
        b.AddQuad(new Vector3(rx, eave, rz), new Vector3(rx, eave, -rz), new Vector3(0f, y1, -rz), new Vector3(0f, y1, rz));
        b.Color = ROOF_SHADE * 0.7f;
        b.AddQuad(new Vector3(-rx, eave, rz), new Vector3(-rx, eave, -rz), new Vector3(rx, eave, -rz), new Vector3(rx, eave, rz));
        return b.Build("HouseBody");
    }

    public static Mesh BuildTrim()
    {
        MeshBuilder b = new();
        float hx = WIDTH * 0.5f;
        float hz = DEPTH * 0.5f;
        float y1 = WALL_HEIGHT + ROOF_HEIGHT;

        // Door with a frame and a step.
        b.Color = new Color(0.96f, 0.95f, 0.92f);
        b.AddBox(new Vector3(0f, 0.6f, -hz - 0.02f), new Vector3(0.86f, 1.2f, 0.04f), BoxFaces.BACK | BoxFaces.TOP | BoxFaces.LEFT | BoxFaces.RIGHT);
        b.Color = new Color(0.45f, 0.29f, 0.18f);
        b.AddBox(new Vector3(0f, 0.54f, -hz - 0.05f), new Vector3(0.66f, 1.08f, 0.03f), BoxFaces.BACK | BoxFaces.TOP | BoxFaces.LEFT | BoxFaces.RIGHT);
        b.Color = new Color(0.78f, 0.76f, 0.72f);
        b.AddBox(new Vector3(0f, 0.05f, -hz - 0.18f), new Vector3(1.1f, 0.1f, 0.36f), BoxFaces.BACK | BoxFaces.TOP | BoxFaces.LEFT | BoxFaces.RIGHT);

        // Two windows, lit from inside, in white frames.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * hx * 0.58f;
            b.Color = new Color(0.97f, 0.97f, 0.95f);
            b.AddBox(new Vector3(x, 1.15f, -hz - 0.02f), new Vector3(0.72f, 0.66f, 0.04f), BoxFaces.BACK | BoxFaces.TOP);
            b.Color = new Color(1f, 0.9f, 0.55f);
            b.AddBox(new Vector3(x, 1.15f, -hz - 0.045f), new Vector3(0.52f, 0.46f, 0.02f), BoxFaces.BACK);
        }

        // Chimney on the left slope, brick red with a dark cap.
        float cx = -hx * 0.5f;
        float roofAt = WALL_HEIGHT + (ROOF_HEIGHT * (1f - (System.MathF.Abs(cx) / hx)));
        b.Color = new Color(0.72f, 0.38f, 0.3f);
        b.AddBox(new Vector3(cx, roofAt + 0.3f, hz * 0.35f), new Vector3(0.42f, 0.9f, 0.42f), BoxFaces.SIDES);
        b.Color = new Color(0.3f, 0.27f, 0.27f);
        b.AddBox(new Vector3(cx, roofAt + 0.78f, hz * 0.35f), new Vector3(0.5f, 0.08f, 0.5f), BoxFaces.SIDES | BoxFaces.TOP);

        // A light ridge beam picks out the roof line.
        b.Color = new Color(0.95f, 0.94f, 0.9f);
        b.AddBox(new Vector3(0f, y1 + 0.03f, 0f), new Vector3(0.16f, 0.1f, DEPTH + (2f * OVERHANG) + 0.04f), BoxFaces.SIDES | BoxFaces.TOP);
        return b.Build("HouseTrim");
    }
}
