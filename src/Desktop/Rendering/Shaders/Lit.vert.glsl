// Lit mesh vertex shader: three directional lights (diffuse and Blinn-Phong specular), emission and
// ambient, vertex colours, and the rim term (a Fresnel falloff) added in the same pass. PIXEL_LIGHTING
// leaves the lights to the fragment shader. Constants arrive as one vec4 array (see LitEffect).
#ifdef GL_ES
precision highp float;
precision mediump int;
#endif

uniform vec4 vs_uniforms_vec4[26];
uniform vec4 posFixup;
#define WorldViewProj0 vs_uniforms_vec4[0]
#define WorldViewProj1 vs_uniforms_vec4[1]
#define WorldViewProj2 vs_uniforms_vec4[2]
#define WorldViewProj3 vs_uniforms_vec4[3]
#define World0 vs_uniforms_vec4[4]
#define World1 vs_uniforms_vec4[5]
#define World2 vs_uniforms_vec4[6]
#define WorldInverseTranspose0 vs_uniforms_vec4[8]
#define WorldInverseTranspose1 vs_uniforms_vec4[9]
#define WorldInverseTranspose2 vs_uniforms_vec4[10]
#define EyePosition vs_uniforms_vec4[12]
#define DiffuseColor vs_uniforms_vec4[13]
#define EmissiveColor vs_uniforms_vec4[14]
#define SpecularColor vs_uniforms_vec4[15]
#define LightDirection0 vs_uniforms_vec4[16]
#define LightDirection1 vs_uniforms_vec4[17]
#define LightDirection2 vs_uniforms_vec4[18]
#define LightDiffuse0 vs_uniforms_vec4[19]
#define LightDiffuse1 vs_uniforms_vec4[20]
#define LightDiffuse2 vs_uniforms_vec4[21]
#define LightSpecular0 vs_uniforms_vec4[22]
#define LightSpecular1 vs_uniforms_vec4[23]
#define LightSpecular2 vs_uniforms_vec4[24]
#define Rim vs_uniforms_vec4[25]

attribute vec4 vs_v0;   // position
attribute vec4 vs_v1;   // normal
attribute vec4 vs_v2;   // texture coordinate
attribute vec4 vs_v3;   // colour (premultiplied)

// Varyings are packed into as few vec4s as the variant needs: the software rasteriser sets up and
// interpolates every one of them for every triangle and pixel. Vertex lighting without a texture is
// complete here (one varying); the texture coordinate rides in the w of two others.
varying vec4 vColor;
#ifdef PIXEL_LIGHTING
varying vec4 vWorldPosition;   // xyz, and u in w
varying vec4 vNormal;          // xyz, and v in w
varying vec4 vRim;
#elif defined(TEXTURED)
varying vec4 vSpecular;        // specular, and u in w
varying vec4 vRim;             // rim, and v in w
#endif

void main()
{
    vec3 world = vec3(dot(vs_v0, World0), dot(vs_v0, World1), dot(vs_v0, World2));
    vec3 n = normalize(vec3(dot(vs_v1.xyz, WorldInverseTranspose0.xyz), dot(vs_v1.xyz, WorldInverseTranspose1.xyz), dot(vs_v1.xyz, WorldInverseTranspose2.xyz)));
    vec3 eye = normalize(EyePosition.xyz - world);

    float facing = max(1.0 - abs(dot(eye, n)), 0.0);
    vec3 rim = Rim.rgb * pow(facing, Rim.w);

#ifdef PIXEL_LIGHTING
    vWorldPosition = vec4(world, vs_v2.x);
    vNormal = vec4(n, vs_v2.y);
    vRim = vec4(rim, 0.0);
    vColor = vec4(vs_v3.rgb, vs_v3.a * DiffuseColor.a);
#else
    vec3 dotL = vec3(dot(-LightDirection0.xyz, n), dot(-LightDirection1.xyz, n), dot(-LightDirection2.xyz, n));
    vec3 lit = vec3(greaterThanEqual(dotL, vec3(0.0)));
    vec3 dotH = vec3(dot(normalize(eye - LightDirection0.xyz), n), dot(normalize(eye - LightDirection1.xyz), n), dot(normalize(eye - LightDirection2.xyz), n));
    vec3 shine = exp2(log2(max(dotH, vec3(0.0)) * lit) * SpecularColor.w);
    dotL *= lit;
    vec3 diffuse = dotL.x * LightDiffuse0.rgb + dotL.y * LightDiffuse1.rgb + dotL.z * LightDiffuse2.rgb;
    vec3 specular = (shine.x * LightSpecular0.rgb + shine.y * LightSpecular1.rgb + shine.z * LightSpecular2.rgb) * SpecularColor.rgb;
    vColor = vec4((diffuse * DiffuseColor.rgb + EmissiveColor.rgb) * vs_v3.rgb, vs_v3.a * DiffuseColor.a);
#ifdef TEXTURED
    vSpecular = vec4(specular, vs_v2.x);
    vRim = vec4(rim, vs_v2.y);
#else
    vColor.rgb += specular * vColor.a + rim;
#endif
#endif

    gl_Position = vec4(dot(vs_v0, WorldViewProj0), dot(vs_v0, WorldViewProj1), dot(vs_v0, WorldViewProj2), dot(vs_v0, WorldViewProj3));
    gl_Position.y = gl_Position.y * posFixup.y;
    gl_Position.xy += posFixup.zw * gl_Position.ww;
    gl_Position.z = gl_Position.z * 2.0 - gl_Position.w;
}
