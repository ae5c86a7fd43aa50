using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Engine.Code;

/// <summary>Reads an assembly image's headers and metadata tables without loading it.</summary>
internal static class ImageCheck
{
    public static ImageFacts Inspect(byte[] image)
    {
        if (image.Length == 0) return ImageFacts.Fail(MetadataLoadResult.NotAnImage, "the image is empty");
        try
        {
            using var reader = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!reader.HasMetadata) return ImageFacts.Fail(MetadataLoadResult.NotAnImage, "the image has no .NET metadata (a native or damaged file)");
            var metadata = reader.GetMetadataReader();
            var mvid = metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
            ReadTypeNames(metadata);
            if (!metadata.IsAssembly) return ImageFacts.Fail(MetadataLoadResult.NotAnAssembly, "the image is a bare module without an assembly manifest");
            var assembly = metadata.GetAssemblyDefinition();
            string name = metadata.GetString(assembly.Name);
            if (name.Length == 0) return ImageFacts.Fail(MetadataLoadResult.NotAnImage, "the assembly manifest has an empty name");
            return new ImageFacts(MetadataLoadResult.Ok, "", name, assembly.Version, mvid);
        }
        catch (BadImageFormatException e)
        {
            return ImageFacts.Fail(MetadataLoadResult.NotAnImage, e.Message);
        }
        catch (InvalidOperationException e)
        {
            return ImageFacts.Fail(MetadataLoadResult.NotAnImage, e.Message);
        }
    }

    /// <summary>
    /// Loads and sets up the metadata reader the check uses, over the metadata of this engine's own assembly, which
    /// is in memory already: no file is read and nothing is loaded or recorded.
    /// </summary>
    public static unsafe void Prepare()
    {
        if (!typeof(ImageCheck).Assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var metadata = new MetadataReader(blob, length);
        _ = metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
        ReadTypeNames(metadata);
        if (metadata.IsAssembly) _ = metadata.GetString(metadata.GetAssemblyDefinition().Name);
    }

    // reading every type's name walks the tables, so a damaged table shows here and not at first use
    private static void ReadTypeNames(MetadataReader metadata)
    {
        foreach (var handle in metadata.TypeDefinitions)
        {
            var type = metadata.GetTypeDefinition(handle);
            _ = metadata.GetString(type.Name);
            _ = metadata.GetString(type.Namespace);
        }
    }
}
