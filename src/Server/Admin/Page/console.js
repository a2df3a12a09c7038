"use strict";
// The operators' console: one page over the server's JSON API. Data goes into the page as text nodes only.
(() => {
  const api = "/console/api/";
  // Taken from each state reply by start() and sent with each call(); empty until the first reply
  // arrives.
  let csrf = "";
  const $ = id => document.getElementById(id);
  const svgNs = "http://www.w3.org/2000/svg";

  // Builds an HTML element. The attribute key "on" holds a map of event names to listeners, and
  // null or undefined attributes are left out, so a caller can write class: cond ? "warn" : null.
  function el(tag, attrs, ...children) {
    const e = document.createElement(tag);
    for (const [k, v] of Object.entries(attrs || {})) {
      if (k === "on") for (const [ev, f] of Object.entries(v)) e.addEventListener(ev, f);
      else if (v !== undefined && v !== null) e.setAttribute(k, v);
    }
    // Flattening one level lets callers pass a mapped array as a single child. Only null and
    // undefined are dropped, so a 0 is still shown.
    for (const c of children.flat()) if (c !== null && c !== undefined) e.append(c instanceof Node ? c : String(c));
    return e;
  }
  // SVG elements need their own namespace: made with createElement they would be unknown HTML
  // elements and draw nothing. Unlike el(), this takes neither listeners nor nested arrays, and it
  // does not skip null.
  function svg(tag, attrs, ...children) {
    const e = document.createElementNS(svgNs, tag);
    for (const [k, v] of Object.entries(attrs || {})) e.setAttribute(k, v);
    for (const c of children) e.append(c instanceof Node ? c : document.createTextNode(String(c)));
    return e;
  }
  // Takes Unix seconds, while Date wants milliseconds. 86400 gives "1970-01-02 00:00:00 UTC"; the
  // slice cuts the fraction and the Z. Zero and null both show a dash.
  const time = t => t ? new Date(t * 1000).toISOString().replace("T", " ").slice(0, 19) + " UTC" : "—";
  // Anything but a number passes through unchanged, which lets card() show words such as "frozen"
  // as well as figures.
  const num = v => typeof v === "number" ? v.toLocaleString("en-US", { maximumFractionDigits: 2 }) : v;
  // Takes a fraction, not a percentage: 0.0512 becomes "5.1 %".
  const pct = v => (v * 100).toFixed(1) + " %";

  // Sends one request to the console API and resolves to ok, status and data for refusals too, so
  // callers must look at ok themselves. It throws when the network fails or the session has ended.
  async function call(method, path, body) {
    const init = { method, headers: { "X-CSRF-TOKEN": csrf }, credentials: "same-origin" };
    if (body !== undefined) { init.headers["Content-Type"] = "application/json"; init.body = JSON.stringify(body); }
    const r = await fetch(api + path, init);
    let data = null;
    // A reply that is not JSON, such as an empty body, becomes an object with an error text, so
    // callers can show data.error either way.
    try { data = await r.json(); } catch { data = { error: "HTTP " + r.status }; }
    // A 401 means the session is gone: start() brings back the sign-in form, and the throw stops
    // the caller from drawing. The exact message matters, because route() compares it. For
    // "signin" itself a 401 goes back to the form's handler, which shows the reason.
    if (r.status === 401 && path !== "signin") { await start(); throw new Error("signed out"); }
    return { ok: r.ok, status: r.status, data };
  }

  // Charts drawn here: a bar chart and a line chart in SVG, sized to their data.
  function barChart(labels, values, opts = {}) {
    // The floor of 1 keeps the scale from dividing by zero when values are all 0 or absent. It
    // also means that values below 1 are drawn against a full height of 1.
    const w = opts.width || 520, h = opts.height || 180, pad = 28, max = Math.max(1, ...values);
    const bw = (w - pad * 2) / Math.max(1, values.length);
    const g = svg("svg", { viewBox: `0 0 ${w} ${h}`, width: w, height: h, role: "img", "aria-label": opts.title || "chart", class: "chart" });
    g.append(svg("line", { x1: pad, y1: h - pad, x2: w - pad, y2: h - pad, class: "axis" }));
    g.append(svg("text", { x: 2, y: 12 }, num(max)));
    values.forEach((v, i) => {
      // SVG's y axis points down, so a bar starts at its top edge. At the default height 180 the
      // plot is 124 high: a value of half the maximum gets height 62 and y 90.
      const bh = (h - pad * 2) * v / max, x = pad + i * bw;
      // Four units of each slot are left as a gap, but a bar stays at least 1 wide however many
      // values there are.
      const rect = svg("rect", { x: x + 2, y: h - pad - bh, width: Math.max(1, bw - 4), height: bh, class: opts.cls || "bar" });
      rect.append(svg("title", {}, `${labels[i]}: ${num(v)}`));
      g.append(rect);
      // Up to 16 bars are all labelled; beyond that the labels are thinned. 30 values give a
      // stride of 3 and so 10 labels.
      if (values.length <= 16 || i % Math.ceil(values.length / 12) === 0)
        g.append(svg("text", { x: x + bw / 2, y: h - pad + 12, "text-anchor": "middle" }, String(labels[i]).slice(0, 14)));
    });
    return g;
  }
  function lineChart(labels, values, opts = {}) {
    const w = opts.width || 520, h = opts.height || 180, pad = 28, max = Math.max(1, ...values);
    // Points sit on the ends of the intervals, so n values need n - 1 steps and the last one lands
    // on the right edge. A single value would otherwise divide by zero; it is put at the left
    // edge.
    const step = (w - pad * 2) / Math.max(1, values.length - 1);
    const g = svg("svg", { viewBox: `0 0 ${w} ${h}`, width: w, height: h, role: "img", "aria-label": opts.title || "chart", class: "chart" });
    g.append(svg("line", { x1: pad, y1: h - pad, x2: w - pad, y2: h - pad, class: "axis" }));
    g.append(svg("text", { x: 2, y: 12 }, num(max)));
    const pts = values.map((v, i) => `${pad + i * step},${h - pad - (h - pad * 2) * v / max}`);
    g.append(svg("polyline", { points: pts.join(" "), class: "line" }));
    // At most 8 labels are drawn: 24 hours give a stride of 3, so hours 0, 3, 6 and so on.
    labels.forEach((l, i) => { if (i % Math.ceil(labels.length / 8) === 0) g.append(svg("text", { x: pad + i * step, y: h - pad + 12, "text-anchor": "middle" }, l)); });
    return g;
  }
  // A heading is a plain string or an object with t for its text and n to mark a numeric column,
  // whose class goes to the heading and its cells alike. A row must not have more cells than there
  // are headings, since each cell looks up its heading by index.
  function table(head, rows) {
    return el("table", {}, el("thead", {}, el("tr", {}, head.map(h => el("th", { class: h.n ? "n" : null }, h.t ?? h)))),
      el("tbody", {}, rows.map(r => el("tr", {}, r.map((c, i) => el("td", { class: head[i].n ? "n" : null }, c))))));
  }
  const panel = (title, ...body) => el("div", { class: "panel" }, el("h3", {}, title), ...body);
  const card = (label, value) => el("div", { class: "card" }, el("b", {}, num(value)), el("span", {}, label));

  // The keys are the names used in the URL hash. route() hands each function a section that is not
  // in the document yet, plus the part after the slash if there is one; whatever a function
  // throws, route() catches.
  const pages = {
    async overview(root) {
      const { data: o } = await call("GET", "overview");
      // The chart stops at 14 endpoints, few enough for barChart to label every bar, while the
      // table lists them all. The common "/pavro/" is cut out because labels are shortened to 14
      // characters. An error rate above 0.05, that is 5 %, is marked.
      root.append(el("h2", {}, "Overview"),
        el("div", { class: "cards" }, card("accounts", o.accounts), card("players today", o.playersToday), card("players this week", o.playersWeek)),
        el("div", { class: "grid" },
          panel("New accounts per day", barChart(o.newAccounts.labels, o.newAccounts.values, { title: "new accounts per day" })),
          panel("Logins per hour (last 24 h)", lineChart(o.loginsPerHour.labels, o.loginsPerHour.values, { title: "logins per hour" })),
          panel("Requests per endpoint (this server, since its start)",
            barChart(o.endpoints.slice(0, 14).map(e => e.endpoint.replace("/pavro/", "")), o.endpoints.slice(0, 14).map(e => e.requests), { title: "requests per endpoint" }),
            table(["endpoint", { t: "requests", n: 1 }, { t: "errors", n: 1 }, { t: "error rate", n: 1 }],
              o.endpoints.map(e => [e.endpoint, num(e.requests), num(e.errors), el("span", { class: e.errorRate > 0.05 ? "warn" : null }, pct(e.errorRate))]))),
          panel("Store latency (this server)",
            barChart(o.store.map(s => s.kind + " p99"), o.store.map(s => s.p99Ms), { title: "store p99 ms", cls: "bar2" }),
            table(["kind", { t: "transactions", n: 1 }, { t: "mean ms", n: 1 }, { t: "p50 ms ≤", n: 1 }, { t: "p99 ms ≤", n: 1 }],
              o.store.map(s => [s.kind, num(s.count), num(s.meanMs), num(s.p50Ms), num(s.p99Ms)])))));
    },
    async economy(root) {
      const { data: e } = await call("GET", "economy");
      // Each reason's perDay runs parallel to days, with today as the last entry.
      const today = e.days.length - 1;
      // Only one currency is charted, as amounts in different currencies cannot share a scale.
      const diamonds = e.reasons.filter(r => r.currency === "diamond");
      // Earners are marked once they pass 1 × the honest day. In the reasons table a null
      // honestPerPlayer means there is no figure to compare with: it shows a dash and is never
      // marked. The day columns are built from days, so headings and perDay cells must stay equal
      // in number.
      root.append(el("h2", {}, "Economy"),
        el("p", { class: "legend" }, `An honest player can be paid at most ${num(e.honestDay)} diamonds a day by the tables in force. ` +
          `Figures as of ${time(e.asOf)} (read at most every 10 s).`),
        el("div", { class: "grid" },
          panel("Diamonds paid today per reason", barChart(diamonds.map(r => r.reason), diamonds.map(r => r.perDay[today]), { title: "diamonds paid today per reason" })),
          panel("Top earners today (the first list to read for fraud)",
            table(["player", "name", { t: "diamonds", n: 1 }, { t: "× honest day", n: 1 }, "rewards"],
              e.topEarners.map(t => [el("a", { href: "#players/" + t.userId }, String(t.userId)), t.name || "—", num(t.diamonds),
                el("span", { class: t.timesHonest > 1 ? "warn" : null }, t.timesHonest.toFixed(2) + "×"), t.frozen ? "frozen" : "paid"])))),
        panel("Paid per reason per day",
          table(["reason", "currency", ...e.days.map(d => ({ t: d, n: 1 })), { t: "players today", n: 1 }, { t: "per player today", n: 1 }, { t: "honest day per player", n: 1 }],
            e.reasons.map(r => [r.reason, r.currency, ...r.perDay.map(num), num(r.playersToday),
              el("span", { class: r.honestPerPlayer !== null && r.perPlayerToday > r.honestPerPlayer ? "warn" : null }, num(r.perPlayerToday)),
              r.honestPerPlayer === null ? "—" : num(r.honestPerPlayer)]))));
    },
    async players(root, arg) {
      const q = el("input", { id: "player-search", placeholder: "user id, invitation code or device id", size: 40 });
      const results = el("div", { id: "player-results" });
      const find = async () => {
        // Old matches go before the request is sent, so they cannot stand beside a new error or an
        // empty result.
        results.replaceChildren();
        const r = await call("GET", "players?q=" + encodeURIComponent(q.value.trim()));
        if (!r.ok) { results.append(el("p", { class: "error" }, r.data.error)); return; }
        if (r.data.length === 0) results.append(el("p", {}, "No player found."));
        else results.append(table(["user id", "name", "code", "device", "created", "last login"],
          r.data.map(p => [el("a", { href: "#players/" + p.userId }, String(p.userId)), p.name || "—", p.inviteCode, p.deviceId || "—", time(p.createTime), time(p.loginTime)])));
      };
      // Searching hangs on the form's submit, so Enter works as well as the button; preventDefault
      // keeps the browser from reloading the page.
      root.append(el("h2", {}, "Players"), el("form", { class: "row", on: { submit: ev => { ev.preventDefault(); find(); } } }, q, el("button", { type: "submit" }, "Find")), results);
      // Awaited so that the section is swapped in with the player already drawn, and so that a
      // failure reaches route().
      if (arg) await showPlayer(root, arg);
    },
    async tables(root, arg) {
      const { data: list } = await call("GET", "tables");
      root.append(el("h2", {}, "Tables"), el("p", { class: "legend" }, "What this server pays by. A loaded version is checked whole by the server's own reader and rules; every server on the database takes it up within a minute. The game's own copies do not change."),
        table(["table", { t: "version", n: 1 }, "loaded", "by", ""], list.map(t => [t.name, t.version === 0 ? "file" : String(t.version),
          time(t.loadedAt), t.loadedBy || "—", el("a", { href: "#tables/" + t.name }, "show / load")])));
      // Without a table name in the hash the page ends with the list; with one, the editor follows
      // below it.
      if (!arg) return;
      const { data: t } = await call("GET", "tables/" + encodeURIComponent(arg));
      const text = el("textarea", { id: "table-text", spellcheck: "false" });
      text.value = t.text;
      const result = el("p", { id: "table-result", role: "status" });
      // Posts the whole text, edits included, and writes the outcome beside the button. The page
      // is not redrawn, so a refused text stays in the box to be corrected; the line number is
      // shown only if the reply has one.
      const load = async () => {
        result.className = ""; result.textContent = "checking…";
        const r = await call("POST", "tables/" + encodeURIComponent(arg), { text: text.value });
        if (r.ok) { result.className = "okay"; result.textContent = `Loaded as version ${r.data.version}; in force on this server now.`; }
        else { result.className = "error"; result.textContent = "Refused" + (r.data.line ? ` at line ${r.data.line}` : "") + ": " + (r.data.reason || r.data.error); }
      };
      root.append(panel(`${t.name} (version ${t.version === 0 ? "of the content folder" : t.version})`, text,
        el("div", { class: "row" }, el("button", { id: "table-load", type: "button", on: { click: load } }, "Check and load this version"), result)));
    },
    async health(root) {
      const { data: h } = await call("GET", "health");
      // A version's build suffix is cut to 7 characters after the plus: "1.2.0+0123456789ab" shows
      // as "1.2.0+0123456". A version without a plus is left as it is.
      root.append(el("h2", {}, "Health"),
        el("div", { class: "cards" }, card("this server", h.status), card("schema migration", h.schema), card("version", h.version.replace(/\+(.{7}).*/, "+$1"))),
        panel("Servers with a heartbeat in the last minute",
          table(["server", "address", "version", { t: "schema", n: 1 }, "started", "last beat"],
            h.servers.map(s => [s.serverId + (s.serverId === h.serverId ? " (this one)" : ""), s.address, s.version.replace(/\+(.{7}).*/, "+$1"), String(s.schema), time(s.startedAt), time(s.beatAt)]))));
    },
    async audit(root) {
      // Rows are shown in the order of the reply; nothing is sorted here.
      const { data: a } = await call("GET", "audit");
      root.append(el("h2", {}, "Audit log"), panel("Every change made through the console, newest first",
        table(["when", "operator", "action", "target", "detail"], a.map(e => [time(e.at), e.operator, e.action, e.target, e.detail]))));
    },
  };

  // Adds one player's details below the search form. If the player cannot be read, only the error
  // is added and the search stays usable.
  async function showPlayer(root, id) {
    const r = await call("GET", "players/" + encodeURIComponent(id));
    if (!r.ok) { root.append(el("p", { class: "error" }, r.data.error)); return; }
    const p = r.data, a = p.account;
    const status = el("p", { id: "player-action", role: "status" });
    // The word in what serves as both the button's id suffix and the last part of the request
    // path. Success redraws the page through route(), so the figures and the freeze button match
    // the new state; a refusal leaves the page standing and shows the error.
    const act = (what, label) => el("button", { id: "player-" + what, type: "button", on: { click: async () => {
      const res = await call("POST", `players/${a.userId}/${what}`);
      status.textContent = res.ok ? `${label}: ${res.data.done}` : res.data.error;
      if (res.ok) await route();
    } } }, label);
    // p.frozen is either falsy or an object with by and at, so it picks the button and also fills
    // the legend. Level and coins use ?? so that a saved 0 shows as 0 and not as a dash.
    root.append(el("h3", { id: "player-title" }, `Player ${a.userId} ${a.name ? "· " + a.name : ""}`),
      el("div", { class: "cards" }, card("diamonds", p.diamond), card("phone chips", p.iphoneChip), card("coin-bag chips", p.coinBagChip),
        card("rewards", p.frozen ? "frozen" : "paid")),
      el("div", { class: "row" }, act("revoke", "Revoke sessions"), p.frozen ? act("unfreeze", "Unfreeze rewards") : act("freeze", "Freeze rewards"), status),
      el("p", { class: "legend" }, `Code ${a.inviteCode} · device ${a.deviceId || "—"} · created ${time(a.createTime)} · last login ${time(a.loginTime)}` +
        (p.frozen ? ` · frozen by ${p.frozen.by} at ${time(p.frozen.at)}` : "")),
      el("div", { class: "grid" },
        panel("Cloud save", p.save ? table(["counter", "saved", { t: "highest level", n: 1 }, { t: "coins", n: 1 }], [[String(p.save.counter), time(p.save.savedAt), p.save.highestLevel ?? "—", p.save.coins ?? "—"]]) : "No cloud save."),
        panel("Sessions", table(["created", "expires", "device"], p.sessions.map(s => [time(s.createdAt), time(s.expiresAt), s.deviceId || "—"]))),
        panel("Invitations", el("p", {}, p.invitedBy ? `Invited by ${p.invitedBy} with code ${p.invitedWithCode}` : "Not invited."),
          el("p", {}, `Paid invitations: ${p.paidInvites}`),
          table(["invitee", "name", "created"], p.invitees.map(i => [el("a", { href: "#players/" + i.userId }, String(i.userId)), i.name || "—", time(i.createTime)])))),
      panel("Ledger (newest first)", table(["#", "when", "reason", "currency", { t: "amount", n: 1 }, { t: "balance after", n: 1 }],
        p.ledger.map(e => [String(e.id), time(e.at), e.reason, e.currency, num(e.amount), num(e.balanceAfter)]))));
  }

  // Draws the page named by the hash: "#players/42" calls players with "42". An empty or unknown
  // name falls back to the overview.
  async function route() {
    const [name, arg] = (location.hash.slice(1) || "overview").split("/");
    const page = pages[name] ? name : "overview";
    document.querySelectorAll("nav a").forEach(a => a.classList.toggle("on", a.getAttribute("href") === "#" + page));
    const root = $("page");
    // The new section is filled outside the document and carries the same id, so the old page
    // stays visible until the data is there and later lookups of "page" find the new one.
    const fresh = el("section", { id: "page" });
    // After "signed out" the function returns without swapping: start() has just hidden the old
    // section, and the new one, which is not hidden, would appear under the sign-in form. Other
    // errors are shown within the new section.
    try { await pages[page](fresh, arg ? decodeURIComponent(arg) : null); }
    catch (e) { if (e.message !== "signed out") fresh.append(el("p", { class: "error" }, "Could not load the page: " + e.message)); else return; }
    root.replaceWith(fresh);
    // Set after the swap, so the mark appears only once the section is in the document, also when
    // it holds an error.
    fresh.dataset.loaded = page;
  }

  // Asks the server who is signed in and shows either the console or the sign-in form. It uses
  // fetch directly because call() runs start() on a 401, which could go round in a circle.
  async function start() {
    const r = await fetch(api + "state", { credentials: "same-origin" });
    const s = await r.json();
    csrf = s.csrf;
    $("nav").hidden = !s.signedIn;
    $("signin").hidden = s.signedIn;
    $("page").hidden = !s.signedIn;
    $("token-row").hidden = !s.needsBootstrap;
    $("bootstrap-note").hidden = !s.needsBootstrap;
    // Pages are loaded only with a session; the route follows the current hash, so a link opened
    // while signed out leads to its page after sign-in.
    if (s.signedIn) { $("who").textContent = s.operator; await route(); }
  }

  $("signin-form").addEventListener("submit", async ev => {
    ev.preventDefault();
    $("signin-error").textContent = "";
    const body = { name: $("name").value, password: $("password").value };
    // The bootstrap token is sent only while start() has left its row visible, that is, while the
    // server says it needs one.
    if (!$("token-row").hidden) body.token = $("token").value;
    const r = await call("POST", "signin", body);
    if (!r.ok) { $("signin-error").textContent = r.data.error; return; }
    // The password is emptied on success only, before start() fetches the new state with its CSRF
    // token and opens the page.
    $("password").value = "";
    await start();
  });
  // Clearing the hash makes the next sign-in begin at the overview instead of the page last open.
  $("signout").addEventListener("click", async () => { await call("POST", "signout"); location.hash = ""; await start(); });
  // Hidden navigation means signed out, when a page request would only be refused; start() routes
  // by the hash later.
  window.addEventListener("hashchange", () => { if (!$("nav").hidden) route(); });
  start();
})();
