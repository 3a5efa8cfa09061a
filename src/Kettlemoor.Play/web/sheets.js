// The stand-ins' sheets: the store's confirmation, the placeholder video and the offline social network's note,
// drawn above the game, and their answers; and the links the game opens, each in a new tab.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { roundRect } from "./art.js";
import { view } from "./layout.js";
import { requestDraw, scene, send } from "./stream.js";
import { canvas, ctx } from "./surface.js";
import { wrap } from "./text.js";

let sheetButtons = [];

// The links the game opened: the host counts them and gives the last one (an http or https address only). A link
// opened before this page was loaded is not opened again; each one after it opens in a tab of its own, which gets
// no hold on this one.
let linksSeen = null;
window.kettlemoor.links = [];

function followLinks() {
  if (scene.name === undefined) return;
  const link = scene.link ? JSON.parse(scene.link) : { n: 0, url: null };
  if (linksSeen === null) linksSeen = link.n;
  if (link.n <= linksSeen) return;
  linksSeen = link.n;
  if (!link.url) return;
  let url;
  try { url = new URL(link.url); } catch { return; }
  if (url.protocol !== "http:" && url.protocol !== "https:") return;
  window.kettlemoor.links.push(url.href);
  window.open(url.href, "_blank", "noopener,noreferrer");
}

export function sheetPress(event) {
  const box = canvas.getBoundingClientRect();
  const x = event.clientX - box.left, y = event.clientY - box.top;
  const hit = sheetButtons.find(b => x >= b.x && x <= b.x + b.w && y >= b.y && y <= b.y + b.h && b.enabled);
  if (hit) send({ t: "answer", id: JSON.parse(scene.sheet).id, ok: hit.ok });
}

export function drawSheet() {
  followLinks();
  sheetButtons = [];
  if (!scene.sheet) { window.kettlemoor.sheet = null; return; }
  const sheet = JSON.parse(scene.sheet);
  const W = view.cssW, H = view.cssH, unit = Math.max(44, W * 0.12);
  const button = (label, x, y, w, ok, enabled, fill) => {
    const b = { label, x, y, w, h: unit, ok, enabled };
    roundRect(ctx, x, y, w, unit, unit * 0.3);
    ctx.fillStyle = enabled ? fill : "#7b7f88"; ctx.fill();
    ctx.font = `bold ${Math.round(unit * 0.38)}px sans-serif`; ctx.textAlign = "center"; ctx.textBaseline = "middle";
    ctx.fillStyle = "#fff"; ctx.fillText(label, x + w / 2, y + unit / 2, w - 8);
    sheetButtons.push(b);
  };
  ctx.save();
  if (sheet.kind === "purchase") {
    ctx.fillStyle = "rgba(0,0,0,0.55)"; ctx.fillRect(0, 0, W, H);
    const top = H - unit * 5.2;
    roundRect(ctx, 0, top, W, H - top + unit, unit * 0.4); ctx.fillStyle = "#f6f6f8"; ctx.fill();
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.fillStyle = "#666";
    ctx.font = `${Math.round(unit * 0.3)}px sans-serif`; ctx.fillText("Kettlemoor \u00b7 test store (no money is taken)", W / 2, top + unit * 0.6, W - 16);
    ctx.fillStyle = "#111"; ctx.font = `bold ${Math.round(unit * 0.5)}px sans-serif`; ctx.fillText(sheet.title, W / 2, top + unit * 1.5, W - 16);
    ctx.font = `${Math.round(unit * 0.45)}px sans-serif`; ctx.fillText(sheet.price, W / 2, top + unit * 2.3, W - 16);
    const bw = (W - unit * 1.5) / 2;
    button("Cancel", unit * 0.5, top + unit * 3.3, bw, false, true, "#8a8f99");
    button("Buy", unit + bw, top + unit * 3.3, bw, true, true, "#1f9d4f");
  } else if (sheet.kind === "social") {
    // The social network's own sheet: what the game asked of it, and that it is offline here.
    ctx.fillStyle = "rgba(0,0,0,0.55)"; ctx.fillRect(0, 0, W, H);
    ctx.font = `${Math.round(unit * 0.34)}px sans-serif`;
    const room = W - unit, said = (sheet.lines || []).flatMap(line => wrap(line, room)), note = wrap(sheet.note || "", room);
    const lineH = unit * 0.5, top = H - unit * (3.4 + 0.5 * (said.length + note.length));
    roundRect(ctx, 0, top, W, H - top + unit, unit * 0.4); ctx.fillStyle = "#f6f6f8"; ctx.fill();
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.fillStyle = "#666";
    ctx.font = `${Math.round(unit * 0.3)}px sans-serif`; ctx.fillText("Kettlemoor \u00b7 social network stand-in", W / 2, top + unit * 0.5, W - 16);
    ctx.fillStyle = "#111"; ctx.font = `bold ${Math.round(unit * 0.45)}px sans-serif`; ctx.fillText(sheet.title, W / 2, top + unit * 1.1, W - 16);
    let y = top + unit * 1.7;
    ctx.font = `${Math.round(unit * 0.34)}px sans-serif`;
    for (const line of said) { ctx.fillText(line, W / 2, y, W - 16); y += lineH; }
    ctx.fillStyle = "#8a3b12";
    for (const line of note) { ctx.fillText(line, W / 2, y, W - 16); y += lineH; }
    button("Close", unit * 0.5, y + unit * 0.2, W - unit, true, true, "#444a55");
  } else {
    // A placeholder video: moving stripes under a countdown, a close button once it may close.
    ctx.fillStyle = "#000"; ctx.fillRect(0, 0, W, H);
    const t = performance.now() / 1000;
    for (let i = 0; i < 6; i++) {
      ctx.fillStyle = `hsl(${(t * 60 + i * 60) % 360}, 60%, 35%)`;
      ctx.fillRect(((t * 80 + i * W / 6) % (W + W / 6)) - W / 6, H * 0.3, W / 6 - 4, H * 0.4);
    }
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.fillStyle = "#fff";
    ctx.font = `bold ${Math.round(unit * 0.45)}px sans-serif`;
    ctx.fillText(sheet.rewarded ? "Rewarded video (placeholder)" : "Advert (placeholder)", W / 2, H * 0.22, W - 16);
    ctx.font = `${Math.round(unit * 0.4)}px sans-serif`;
    ctx.fillText(sheet.left > 0 ? `Ends in ${sheet.left} s` : "Video ended", W / 2, H * 0.78, W - 16);
    if (sheet.left > 0 && sheet.rewarded) ctx.fillText("Closing now gives no reward", W / 2, H * 0.84, W - 16);
    if (sheet.left <= 0 || sheet.rewarded) button("\u2715 Close", W - unit * 3.2, unit * 0.4, unit * 2.8, false, true, "#444a55");
    requestDraw();
  }
  ctx.restore();
  window.kettlemoor.sheet = {
    id: sheet.id, kind: sheet.kind, title: sheet.title ?? null, price: sheet.price ?? null, left: sheet.left ?? null,
    lines: sheet.lines ?? null, note: sheet.note ?? null,
    buttons: sheetButtons.map(b => ({ label: b.label, x: view.left + b.x + b.w / 2, y: view.top + b.y + b.h / 2, w: b.w, h: b.h })),
  };
}
