namespace Platform.Storage;

/// <summary>Kinds of packaged resources, each with the file extensions it is found under.</summary>
public enum ResourceKind
{
    /// <summary>Text: .json, .txt, .csv, .xml.</summary>
    Text = 0,

    /// <summary>Images: .png, .jpg, .jpeg, .bmp, .tga.</summary>
    Texture = 1,

    /// <summary>Sounds: .wav, .ogg, .mp3, .flac.</summary>
    Sound = 2,

    /// <summary>Models: .obj, .gltf, .glb, .iqm, .m3d, .vox.</summary>
    Model = 3,

    /// <summary>Fonts: .ttf, .otf.</summary>
    Font = 4,

    /// <summary>Shader sources: .glsl, .vs, .fs.</summary>
    Shader = 5,
}
