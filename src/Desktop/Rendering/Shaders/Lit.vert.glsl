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

varying vec4 vColor;
varying vec4 vTexCoord;
varying vec4 vRim;
#ifdef PIXEL_LIGHTING
varying vec4 vWorldPosition;
varying vec4 vNormal;
#else
varying vec4 vSpecular;
#endif

void main()
{
    vec3 world = vec3(dot(vs_v0, World0), dot(vs_v0, World1), dot(vs_v0, World2));
    vec3 n = normalize(vec3(dot(vs_v1.xyz, WorldInverseTranspose0.xyz), dot(vs_v1.xyz, WorldInverseTranspose1.xyz), dot(vs_v1.xyz, WorldInverseTranspose2.xyz)));
    vec3 eye = normalize(EyePosition.xyz - world);

    float facing = max(1.0 - abs(dot(eye, n)), 0.0);
    vRim = vec4(Rim.rgb * pow(facing, Rim.w), 0.0);
    vTexCoord = vec4(vs_v2.xy, 0.0, 0.0);

#ifdef PIXEL_LIGHTING
    vWorldPosition = vec4(world, 1.0);
    vNormal = vec4(n, 0.0);
    vColor = vec4(vs_v3.rgb, vs_v3.a * DiffuseColor.a);
#else
    vec3 dotL = vec3(dot(-LightDirection0.xyz, n), dot(-LightDirection1.xyz, n), dot(-LightDirection2.xyz, n));
    vec3 lit = vec3(greaterThanEqual(dotL, vec3(0.0)));
    vec3 dotH = vec3(dot(normalize(eye - LightDirection0.xyz), n), dot(normalize(eye - LightDirection1.xyz), n), dot(normalize(eye - LightDirection2.xyz), n));
    vec3 shine = exp2(log2(max(dotH, vec3(0.0)) * lit) * SpecularColor.w);
    dotL *= lit;
    vec3 diffuse = dotL.x * LightDiffuse0.rgb + dotL.y * LightDiffuse1.rgb + dotL.z * LightDiffuse2.rgb;
    vColor = vec4((diffuse * DiffuseColor.rgb + EmissiveColor.rgb) * vs_v3.rgb, vs_v3.a * DiffuseColor.a);
    vSpecular = vec4((shine.x * LightSpecular0.rgb + shine.y * LightSpecular1.rgb + shine.z * LightSpecular2.rgb) * SpecularColor.rgb, 0.0);
#endif

    gl_Position = vec4(dot(vs_v0, WorldViewProj0), dot(vs_v0, WorldViewProj1), dot(vs_v0, WorldViewProj2), dot(vs_v0, WorldViewProj3));
    gl_Position.y = gl_Position.y * posFixup.y;
    gl_Position.xy += posFixup.zw * gl_Position.ww;
    gl_Position.z = gl_Position.z * 2.0 - gl_Position.w;
}
