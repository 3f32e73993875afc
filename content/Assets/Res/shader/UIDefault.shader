{
  "name": "UI/Default",
  "tags": { "Queue": "Transparent" },
  "properties": { "_MainTex": "2D", "_Color": "Color" },
  "maximumLod": 100,
  "passes": [ { "name": "UI", "lightMode": "Always", "blend": "SrcAlpha OneMinusSrcAlpha", "zwrite": false, "cull": "Off", "keywords": [] } ]
}
