namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The anti-aliasing pass over a finished picture of the 3D view. Where a pixel's brightness
/// jumps against its neighbours it lies on an edge: the pass works out whether the edge runs
/// across or down, walks along it both ways to its ends, and from where the pixel sits between
/// them (and how lonely a bright speck is) mixes in the pixel across the edge. A long, nearly
/// level roof line gets the even ramp of a many-sample frame; flat areas and textures without
/// hard jumps come through untouched.
/// A software renderer runs all of a program on every pixel it covers, a discard or not, so the
/// edges are first marked in the window's depth (<see cref="MarkSource"/>: 1 on an edge, 0
/// elsewhere) and the blend runs only where the depth test lets it through.
/// </summary>
static class EdgeBlend
{
    /// <summary>What both programs share: the picture, brightness, and when a pixel is no edge.</summary>
    const string Common = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;

        ivec2 last;
        vec3 at(ivec2 p) { return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb; }
        // Brightness as the eye weighs it; green counts most.
        float bright(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        float bright(ivec2 p) { return bright(at(p)); }
        // Too little contrast to be a stair step: most of the picture, which the window keeps.
        bool plain(float top, float low) { return top - low < max(0.0625, top * 0.166); }

        """;

    /// <summary>Writes 1 into the depth of every edge pixel and 0 elsewhere; draws no colour.</summary>
    public const string MarkSource = Common + """
        void main()
        {
            last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(gl_FragCoord.xy);
            float c = bright(p);
            float n = bright(p + ivec2(0, 1)), s = bright(p - ivec2(0, 1));
            float e = bright(p + ivec2(1, 0)), w = bright(p - ivec2(1, 0));
            float top = max(max(max(n, s), max(e, w)), c);
            float low = min(min(min(n, s), min(e, w)), c);
            gl_FragDepth = plain(top, low) ? 0.0 : 1.0;
            finalColor = vec4(0.0);
        }
        """;

    /// <summary>
    /// The blend, for pixels the mark let through (<paramref name="marked"/>), or on its own for
    /// every pixel, leaving out the plain ones itself.
    /// </summary>
    public static string BlendSource(bool marked) => Common + (marked ? "" : "#define ALONE\n") + Blend;

    const string Blend = """
        const int Steps = 8;
        const int Stride[8] = int[](1, 1, 1, 2, 2, 4, 4, 8);

        void main()
        {
            last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 here = at(p);
            float c = bright(here);
            float n = bright(p + ivec2(0, 1)), s = bright(p - ivec2(0, 1));
            float e = bright(p + ivec2(1, 0)), w = bright(p - ivec2(1, 0));
            float top = max(max(max(n, s), max(e, w)), c);
            float low = min(min(min(n, s), min(e, w)), c);
            float range = top - low;
        #ifdef ALONE
            // A discard keeps the depth test from skipping blocks, so only the unmarked pass has one.
            if (plain(top, low)) discard;
        #endif

            float ne = bright(p + ivec2(1, 1)), sw = bright(p - ivec2(1, 1));
            float nw = bright(p + ivec2(-1, 1)), se = bright(p + ivec2(1, -1));

            // A lonely speck is blended with its surroundings by how much it stands out.
            float around = (2.0 * (n + s + e + w) + (ne + nw + se + sw)) / 12.0;
            float speck = smoothstep(0.0, 1.0, clamp(abs(around - c) / range, 0.0, 1.0));
            float speckMix = speck * speck * 0.75;

            // Which way the edge runs: brightness changing from row to row means it runs across.
            float across = abs(n + s - 2.0 * c) * 2.0 + abs(ne + se - 2.0 * e) + abs(nw + sw - 2.0 * w);
            float down = abs(e + w - 2.0 * c) * 2.0 + abs(ne + nw - 2.0 * n) + abs(se + sw - 2.0 * s);
            bool runsAcross = across >= down;

            // The side of the pixel the edge lies on: the steeper of the two neighbours.
            float before = runsAcross ? s : w, after = runsAcross ? n : e;
            ivec2 toSide = runsAcross ? ivec2(0, 1) : ivec2(1, 0);
            float other = after;
            if (abs(before - c) >= abs(after - c)) { toSide = -toSide; other = before; }
            float jump = abs(other - c);
            float middle = 0.5 * (c + other);

            // Walk the seam between this pixel's row and the neighbour's, both ways, until its
            // brightness leaves the seam's own.
            ivec2 along = runsAcross ? ivec2(1, 0) : ivec2(0, 1);
            float gone = jump * 0.25;
            ivec2 p1 = p - along, p2 = p + along;
            float end1 = 0.5 * (bright(p1) + bright(p1 + toSide)) - middle;
            float end2 = 0.5 * (bright(p2) + bright(p2 + toSide)) - middle;
            bool done1 = abs(end1) >= gone, done2 = abs(end2) >= gone;
            for (int i = 1; i < Steps && !(done1 && done2); i++)
            {
                if (!done1)
                {
                    p1 -= along * Stride[i];
                    end1 = 0.5 * (bright(p1) + bright(p1 + toSide)) - middle;
                    done1 = abs(end1) >= gone;
                }
                if (!done2)
                {
                    p2 += along * Stride[i];
                    end2 = 0.5 * (bright(p2) + bright(p2 + toSide)) - middle;
                    done2 = abs(end2) >= gone;
                }
            }
            float d1 = float(runsAcross ? p.x - p1.x : p.y - p1.y) - 0.5;
            float d2 = float(runsAcross ? p2.x - p.x : p2.y - p.y) - 0.5;
            float nearEnd = d1 < d2 ? end1 : end2;
            // Past the nearer end the seam turns toward this pixel's side or away from it; only
            // where it turns away does this pixel sit on the step's ramp.
            bool onRamp = ((c - middle) < 0.0) != (nearEnd < 0.0);
            float edgeMix = onRamp ? 0.5 - min(d1, d2) / (d1 + d2) : 0.0;

            float mixBy = max(edgeMix, speckMix);
            finalColor = vec4(mix(here, at(p + toSide), mixBy), 1.0);
        }
        """;
}
