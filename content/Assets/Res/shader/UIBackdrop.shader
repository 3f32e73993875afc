{
  "name": "UI/Backdrop",
  "tags": { "Queue": "Background" },
  "properties": { "_MainTex": "2D", "_Tint": "Color" },
  "maximumLod": 100,
  "passes": [ { "name": "Backdrop", "lightMode": "Always", "blend": "Off", "zwrite": false, "cull": "Off", "keywords": [] } ]
}
