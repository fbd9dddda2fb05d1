// Lit mesh fragment shader (see Lit.vert.glsl). TEXTURED samples the main texture; without it the
// surface is the vertex colour alone, which saves a texture fetch per pixel.
#ifdef GL_ES
precision mediump float;
precision mediump int;
#endif

#ifdef PIXEL_LIGHTING
uniform vec4 ps_uniforms_vec4[13];
#define EyePosition ps_uniforms_vec4[0]
#define DiffuseColor ps_uniforms_vec4[1]
#define EmissiveColor ps_uniforms_vec4[2]
#define SpecularColor ps_uniforms_vec4[3]
#define LightDirection0 ps_uniforms_vec4[4]
#define LightDirection1 ps_uniforms_vec4[5]
#define LightDirection2 ps_uniforms_vec4[6]
#define LightDiffuse0 ps_uniforms_vec4[7]
#define LightDiffuse1 ps_uniforms_vec4[8]
#define LightDiffuse2 ps_uniforms_vec4[9]
#define LightSpecular0 ps_uniforms_vec4[10]
#define LightSpecular1 ps_uniforms_vec4[11]
#define LightSpecular2 ps_uniforms_vec4[12]
varying vec4 vWorldPosition;
varying vec4 vNormal;
varying vec4 vRim;
#define TEXCOORD vec2(vWorldPosition.w, vNormal.w)
#elif defined(TEXTURED)
varying vec4 vSpecular;
varying vec4 vRim;
#define TEXCOORD vec2(vSpecular.w, vRim.w)
#endif
#ifdef TEXTURED
uniform sampler2D ps_s0;
#endif

// Vertex lighting without a texture arrives complete in vColor.
varying vec4 vColor;

void main()
{
#ifdef TEXTURED
    vec4 color = texture2D(ps_s0, TEXCOORD) * vColor;
#else
    vec4 color = vColor;
#endif
#ifdef PIXEL_LIGHTING
    vec3 n = normalize(vNormal.xyz);
    vec3 eye = normalize(EyePosition.xyz - vWorldPosition.xyz);
    vec3 dotL = vec3(dot(-LightDirection0.xyz, n), dot(-LightDirection1.xyz, n), dot(-LightDirection2.xyz, n));
    vec3 lit = vec3(greaterThanEqual(dotL, vec3(0.0)));
    vec3 dotH = vec3(dot(normalize(eye - LightDirection0.xyz), n), dot(normalize(eye - LightDirection1.xyz), n), dot(normalize(eye - LightDirection2.xyz), n));
    vec3 shine = exp2(log2(max(dotH, vec3(0.0)) * lit) * SpecularColor.w);
    dotL *= lit;
    vec3 diffuse = dotL.x * LightDiffuse0.rgb + dotL.y * LightDiffuse1.rgb + dotL.z * LightDiffuse2.rgb;
    vec3 specular = (shine.x * LightSpecular0.rgb + shine.y * LightSpecular1.rgb + shine.z * LightSpecular2.rgb) * SpecularColor.rgb;
    color.rgb = color.rgb * (diffuse * DiffuseColor.rgb + EmissiveColor.rgb) + specular * color.a;
    color.rgb += vRim.rgb;
#elif defined(TEXTURED)
    color.rgb += vSpecular.rgb * color.a + vRim.rgb;
#endif
    gl_FragColor = color;
}
