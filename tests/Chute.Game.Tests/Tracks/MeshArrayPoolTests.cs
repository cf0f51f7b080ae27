/*
 * Checks that MeshArrayPool hands the arrays of a returned mesh to a later one that is shorter or
 * at most a fifth longer, and makes new ones beyond that. Built rents the arrays and fills a mesh,
 * the test returns it to the pool, and a second mesh shows by reference whether an array came
 * back.
 */
using Chute.Engine.Rendering;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

public class MeshArrayPoolTests
{
    private static Mesh Built(MeshArrayPool pool, int vertices, int indices)
    {
        var mesh = new Mesh("stretch");
        mesh.SetData(pool.RentVectors(vertices), pool.RentVectors(vertices), pool.RentColors(vertices), pool.RentIndices(indices), vertices, indices);
        return mesh;
    }

    [Theory]
    [InlineData(7000, 8400, true)]    // a fifth longer: the next level's stretch fits the arrays this one leaves
    [InlineData(7000, 6000, true)]
    [InlineData(7000, 8500, false)]   // longer still: made new
    public void A_returned_stretch_serves_the_next_one_up_to_a_fifth_longer(int first, int next, bool shared)
    {
        var pool = new MeshArrayPool();
        var mesh = Built(pool, first, first * 3 / 2);
        var vertices = mesh.vertices;
        pool.Return(mesh);
        // Four arrays come back: positions, normals, colours and indices.
        Assert.Equal(4, pool.Count);

        var again = Built(pool, next, next * 3 / 2);

        // Positions and normals are rented through the same call, so the old position array may
        // return in either role.
        Assert.Equal(shared, ReferenceEquals(vertices, again.vertices) || ReferenceEquals(vertices, again.normals));
        Assert.Equal(next, again.vertexCount);
    }
}
