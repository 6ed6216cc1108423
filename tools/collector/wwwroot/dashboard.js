// The collector's dashboard: polls the collector's JSON API and draws its panels.
// Every value shown comes from events, which are outside input: text reaches the page only through
// textContent and attributes, never as markup.
"use strict";

// One private scope holds the page's state and two timer loops. The stream loop stores the newest
// event id it hears of in `state.latest`, and the panel loop compares that id with the one it last
// drew to decide whether to fetch again. Failures surface as exceptions from `api`, which the
// loops turn into the "not answering" mark.
(function () {
  const STREAM_POLL_MS = 1000;   // the stream shows a new batch within 2 s of its arrival
  // How often the panels are checked, not fetched: `panelsTick` drops a check when no new event
  // came and the last refresh is under 5 s old.
  const PANEL_POLL_MS = 2000;
  const STREAM_ROWS = 200;

  const colors = { starts: "#3b6df0", wins: "#2e9d5b", losses: "#d9534f", bars: "#6f8ff5", warn: "#e39b20", grid: "#eceef3" };
  const charts = {};
  // `streamKey` starts as a string no filter key can equal, so the first poll counts as a reset.
  // `lastSeen` starts at -1 to differ from `latest`. `reopenedBelow` holds 0.5 until the funnel
  // answer brings the collector's own threshold. `pollStream` adds one more field, `latestShown`,
  // the id to ask from next.
  const state = { reopenedBelow: 0.5, latest: 0, streamKey: "", rows: [], panelsAt: 0, lastSeen: -1, lossesData: null };

  // ------------------------------------------------------------------ small helpers

  const $ = (id) => document.getElementById(id);

  // Null or undefined text leaves the element empty, while 0 and false are written out.
  function el(tag, text, cls) {
    const e = document.createElement(tag);
    if (text !== undefined && text !== null) e.textContent = String(text);
    if (cls) e.className = cls;
    return e;
  }

  function fmtInt(n) { return n === null || n === undefined ? "–" : String(Math.round(n)); }
  // Takes a share from 0 to 1. Small non-zero shares keep one decimal so they don't round away:
  // 0.034 gives "3.4%", 0.5 gives "50%" and 0 gives "0%".
  function fmtPct(x) { return x === null || x === undefined ? "–" : (x * 100).toFixed(x < 0.1 && x > 0 ? 1 : 0) + "%"; }
  // The unit grows with the value: 12.34 gives "12.3 s", 75.4 gives "1 min 15 s", and 3725 is 62
  // whole minutes, so "1 h 2 min" with the seconds dropped.
  function fmtSeconds(s) {
    if (s === null || s === undefined) return "–";
    if (s < 60) return s.toFixed(1) + " s";
    const m = Math.floor(s / 60), r = Math.round(s - m * 60);
    if (m < 60) return m + " min " + r + " s";
    return Math.floor(m / 60) + " h " + (m % 60) + " min";
  }
  function pad(n) { return String(n).padStart(2, "0"); }
  // Shows the time of day in the browser's own time zone. The type check matters because event
  // times are outside input and may be strings or absent.
  function fmtTime(ms) {
    if (typeof ms !== "number" || !isFinite(ms)) return "–";
    const d = new Date(ms);
    return pad(d.getHours()) + ":" + pad(d.getMinutes()) + ":" + pad(d.getSeconds());
  }
  // The short form is itself 13 characters (8, the ellipsis, 4), so ids up to that length are left
  // whole. Null gives an empty string.
  function shortId(id) { return typeof id === "string" && id.length > 13 ? id.slice(0, 8) + "…" + id.slice(-4) : String(id ?? ""); }

  function setKpi(id, text, alert) {
    const box = $(id);
    box.querySelector(".value").textContent = text;
    // The `!!` is needed: `toggle` with an undefined second argument would flip the class at each
    // refresh, whereas false removes it.
    box.classList.toggle("alert", !!alert);
  }

  // Swaps out the whole first table body, leaving the header alone. With no rows, a single cell
  // spanning `columns` carries the empty text, so that number must match the table's column count.
  function fillBody(table, rows, emptyText, columns) {
    const body = table.tBodies[0];
    body.replaceChildren();
    if (rows.length === 0) {
      const tr = el("tr", null, "empty");
      const td = el("td", emptyText);
      td.colSpan = columns;
      tr.appendChild(td);
      body.appendChild(tr);
    }
    for (const r of rows) body.appendChild(r);
  }

  async function api(path, params) {
    const q = new URLSearchParams();
    // Empty filters are left out of the query, but 0 is kept, so `after: 0` is still sent.
    for (const [k, v] of Object.entries(params || {})) if (v !== "" && v !== null && v !== undefined) q.set(k, v);
    const url = "api/" + path + (q.toString() ? "?" + q : "");
    const res = await fetch(url, { cache: "no-store", credentials: "same-origin" });
    // `fetch` resolves on error statuses too, so this throw is what lets the loops notice a
    // refused request.
    if (!res.ok) throw new Error(path + ": " + res.status);
    return res.json();
  }

  // Either loop can report a failure, but a success is reported by the stream loop alone, whose
  // next good poll turns the mark back to live.
  function live(ok) {
    $("live-dot").className = "dot " + (ok ? "live" : "down");
    $("live-text").textContent = ok ? "live · updated " + fmtTime(Date.now()) : "collector not answering";
  }

  // ------------------------------------------------------------------ charts

  function barChart(id, datasets, opts) {
    // Without the chart library the page still works: the null is stored in `charts`, `setChart`
    // skips it, and the tables and figures are filled as usual.
    if (typeof Chart === "undefined") return null;
    // The defaults are set before the chart is built, so that its text matches the page's font.
    Chart.defaults.font.family = getComputedStyle(document.body).fontFamily;
    Chart.defaults.color = "#6b7385";
    return new Chart($(id), {
      type: "bar",
      data: { labels: [], datasets: datasets.map((d) => ({ label: d.label, data: [], backgroundColor: d.color, borderRadius: 3, maxBarThickness: 38 })) },
      options: {
        animation: false, responsive: true, maintainAspectRatio: false,
        plugins: { legend: { display: datasets.length > 1, position: "bottom", labels: { boxWidth: 12 } }, tooltip: { intersect: false, mode: "index" } },
        scales: {
          x: { grid: { display: false }, stacked: !!(opts && opts.stacked), title: { display: !!(opts && opts.x), text: opts && opts.x } },
          y: { beginAtZero: true, stacked: !!(opts && opts.stacked), grid: { color: colors.grid }, ticks: { precision: 0 }, title: { display: !!(opts && opts.y), text: opts && opts.y } },
        },
      },
    });
  }

  // Replaces the data of an existing chart in place. Series are matched to datasets by position,
  // so their order and number must follow the `barChart` call in `start`.
  function setChart(name, labels, series) {
    const c = charts[name];
    if (!c) return;
    c.data.labels = labels;
    series.forEach((s, i) => { c.data.datasets[i].data = s; });
    c.update("none");
  }

  // ------------------------------------------------------------------ live stream

  function streamParams() {
    // An empty value means no filter, and `api` leaves it out of the query.
    return { type: $("filter-type").value, installation: $("filter-installation").value };
  }

  // Flattens a JSON object for the table cell: {"levelId":3,"win":true} becomes "levelId=3
  // win=true", with nested objects kept as JSON. Strings that don't start with a brace, or don't
  // parse, are returned unchanged.
  function valueSummary(value) {
    if (typeof value !== "string") return "";
    if (value.length > 1 && value[0] === "{") {
      try {
        const o = JSON.parse(value);
        return Object.entries(o).map(([k, v]) => k + "=" + (typeof v === "object" && v !== null ? JSON.stringify(v) : String(v))).join("  ");
      } catch (e) { /* not JSON: shown as it is */ }
    }
    return value;
  }

  function levelOf(value) {
    // The catch also covers a value that parses to null, where reading `levelId` throws, so a
    // malformed event gives an empty cell instead of stopping the whole stream.
    try { const o = JSON.parse(value); return typeof o.levelId === "number" ? o.levelId : ""; } catch (e) { return ""; }
  }

  // A won level green, a lost one red; one the game closed at once to reopen it stays plain.
  function endClass(value) {
    try {
      const o = JSON.parse(value);
      // The win is tested first, so a very quick win is still green. For the rest, with a
      // threshold of 0.5, a `level_time` of 0.3 stays plain, while 0.5 or a missing time counts as
      // a loss. The leading space lets the result be appended to "tag".
      if (o.win === true) return " win";
      return typeof o.level_time === "number" && o.level_time < state.reopenedBelow ? "" : " loss";
    } catch (e) { return ""; }
  }

  function streamRow(item, fresh) {
    const ev = item.event || {};
    const tr = el("tr", null, fresh ? "fresh" : "");
    tr.dataset.id = String(item.id);
    tr.dataset.type = String(ev.event_type ?? "");
    // Prefers the event's own timestamp and falls back to the time of receipt when that is not a
    // number.
    tr.appendChild(el("td", fmtTime(typeof ev.local_ts_millis === "number" ? ev.local_ts_millis : item.received_ms), "mono"));
    const typeCell = el("td");
    let cls = "tag";
    if (ev.event_type === "end_level") cls += endClass(ev.value);
    const tag = el("span", ev.event_type, cls);
    tag.dataset.field = "type";
    typeCell.appendChild(tag);
    tr.appendChild(typeCell);
    const iid = el("td", shortId(ev.installation_id), "mono");
    iid.title = String(ev.installation_id ?? "");
    tr.appendChild(iid);
    tr.appendChild(el("td", levelOf(ev.value), "num"));
    const value = el("td", valueSummary(ev.value), "value mono");
    value.dataset.field = "value";
    value.title = String(ev.value ?? "");
    tr.appendChild(value);
    return tr;
  }

  async function pollStream() {
    const params = streamParams();
    const key = JSON.stringify(params);
    // Changed filters make the rows on screen the wrong set, so the poll then asks without `after`
    // and starts the list afresh.
    const reset = key !== state.streamKey;
    const data = await api("stream", Object.assign({}, params, reset ? {} : { after: state.latestShown || 0 }));
    // Done after the answer has arrived: if the request fails, the old rows stay and the old key
    // makes the next poll try the reset again. The key was taken before the request, so it
    // describes these rows even if a filter changed meanwhile.
    if (reset) { state.rows = []; state.streamKey = key; }
    const fresh = data.events;
    // Relies on the collector sending newest first. When a reset finds no matching event, the
    // collector's overall latest id is used instead, so the next poll asks just for what comes
    // later.
    if (fresh.length > 0) state.latestShown = fresh[0].id;
    else if (reset) state.latestShown = data.latest;
    state.rows = fresh.concat(state.rows).slice(0, STREAM_ROWS);
    // Marks the rows that came with this answer, comparing by object identity. After a reset
    // nothing is marked, since the whole list is new. All rows are rebuilt at each poll, so a mark
    // lasts until the next one.
    const rows = state.rows.map((item) => streamRow(item, !reset && fresh.includes(item)));
    fillBody($("stream-table"), rows, "No events yet. Point the game at this collector's endpoint.", 5);
    $("stream-count").textContent = state.rows.length === STREAM_ROWS ? "the last " + STREAM_ROWS + ", newest first" : state.rows.length + " events, newest first";
    // `panelsTick` compares this with `lastSeen` to learn that the store has moved.
    state.latest = data.latest;
  }

  // Rebuilds the options without losing the user's choice. The first option, whose value is
  // expected to be empty, is kept from the page. Values under `keyName` must be strings, because
  // they are compared strictly with `select.value`.
  function fillSelect(select, items, keyName, label) {
    const current = select.value;
    const first = select.options[0];
    select.replaceChildren(first);
    let found = current === "";
    for (const it of items) {
      const o = el("option", label(it));
      o.value = it[keyName];
      if (it[keyName] === current) found = true;
      select.appendChild(o);
    }
    // A choice missing from the new items gets an option of its own; otherwise the select could
    // not hold it and the filter would silently change.
    if (!found) { const o = el("option", current); o.value = current; select.appendChild(o); }
    select.value = current;
  }

  // Setting a select's value from code fires no change event, so refilling the filters does not
  // trigger another stream poll.
  async function loadFilters() {
    const f = await api("filters");
    fillSelect($("filter-type"), f.types, "type", (t) => t.type + " (" + t.events + ")");
    fillSelect($("filter-installation"), f.installations, "installation", (i) => shortId(i.installation) + " (" + i.events + ")");
  }

  // ------------------------------------------------------------------ panels

  async function loadFunnel() {
    const f = await api("funnel");
    const rows = f.levels.map((l) => {
      const tr = el("tr");
      tr.dataset.level = String(l.level);
      const cells = [
        ["level", String(l.level), ""], ["starts", fmtInt(l.starts), "num"], ["wins", fmtInt(l.wins), "num"],
        ["losses", fmtInt(l.losses), "num"], ["reopened", fmtInt(l.reopened), "num"], ["win_rate", fmtPct(l.win_rate), "num"],
        ["median_win", fmtSeconds(l.median_win_s), "num"],
      ];
      for (const [col, text, cls] of cells) { const td = el("td", text, cls); td.dataset.col = col; tr.appendChild(td); }
      return tr;
    });
    fillBody($("funnel-table"), rows, "No level played yet.", 7);
    // Starts, wins, losses: the same order as the funnel datasets in `start`.
    setChart("funnel", f.levels.map((l) => "Level " + l.level), [f.levels.map((l) => l.starts), f.levels.map((l) => l.wins), f.levels.map((l) => l.losses)]);
    // Passes the collector's threshold on to `endClass`, so stream rows and funnel agree on what a
    // reopened level is from the next stream poll on.
    state.reopenedBelow = f.reopened_below_s;
    const reopened = f.levels.reduce((a, l) => a + l.reopened, 0);
    $("funnel-hint").textContent = reopened > 0
      ? "Reopened: the level was closed as lost less than " + f.reopened_below_s + " s after it started (the game closes and reopens a level when it rebuilds its track); those are not counted as losses. Win rate is wins over wins and losses."
      : "Win rate is wins over wins and losses.";
  }

  // Draws from the stored answer, so choosing another level needs no request. It runs both after a
  // load and on a change of the select.
  function drawLosses() {
    const d = state.lossesData;
    if (!d) return;
    const select = $("losses-level");
    // Levels are turned into strings because `fillSelect` and the comparison below work on the
    // select's string value.
    fillSelect(select, d.levels.map((l) => ({ level: String(l.level), losses: l.losses })), "level", (l) => "level " + l.level + " (" + l.losses + " losses)");
    const chosen = select.value;
    const counts = new Array(d.bins.length).fill(0);
    // Adds up the bins of the chosen level, or of all levels when none is chosen: counts [1, 0]
    // and [2, 3] give [3, 3].
    for (const l of d.levels) if (chosen === "" || String(l.level) === chosen) l.counts.forEach((n, i) => { counts[i] += n; });
    // `bins` holds lower edges, and the first gap is taken as the width of all of them. Edges 0
    // and 0.1 give "0–10%" and "10–20%"; a lone bin at 0 gives "0–100%".
    const step = d.bins.length > 1 ? d.bins[1] - d.bins[0] : 1;
    const labels = d.bins.map((b) => Math.round(b * 100) + "–" + Math.round((b + step) * 100) + "%");
    setChart("losses", labels, [counts]);
    let hint = "";
    // Zero losses must be tested first, because the next test would also hold when both counts are
    // 0.
    if (d.losses === 0) hint = "No loss reported yet.";
    else if (d.losses_at_zero === d.losses) hint = "Every loss so far reports a level progress of 0: the game does not report its progress through a level yet.";
    $("losses-hint").textContent = hint;
  }

  async function loadLosses() {
    state.lossesData = await api("losses");
    drawLosses();
  }

  async function loadSessions() {
    const s = await api("sessions");
    setKpi("sessions-count", fmtInt(s.sessions));
    setKpi("sessions-median", fmtSeconds(s.median_length_s));
    setKpi("sessions-installations", fmtInt(s.installations));
    setKpi("sessions-starts", fmtInt(s.application_starts));
    // `starts` is compared as a string, so a bucket label other than "1" takes the plural.
    setChart("sessions", s.starts_per_installation.map((b) => b.starts + (b.starts === "1" ? " start" : " starts")), [s.starts_per_installation.map((b) => b.installations)]);
    const rows = s.latest.map((i) => {
      const tr = el("tr");
      const id = el("td", shortId(i.installation), "mono");
      id.title = i.installation;
      tr.appendChild(id);
      tr.appendChild(el("td", fmtInt(i.application_starts), "num"));
      tr.appendChild(el("td", fmtInt(i.sessions), "num"));
      tr.appendChild(el("td", fmtInt(i.events), "num"));
      tr.appendChild(el("td", fmtTime(i.last_received_ms), "num mono"));
      return tr;
    });
    fillBody($("installations-table"), rows, "No installation seen yet.", 5);
  }

  async function loadFrameRate() {
    const f = await api("framerate");
    // The alert follows the count, not the rounded share: a share of 0.0004 reads "0.0%" but is
    // still highlighted.
    setKpi("fps-below", fmtPct(f.below_critical_share), f.below_critical > 0);
    $("fps-below").querySelector(".label").textContent = "below the critical rate (" + f.critical_fps + " fps)";
    setKpi("fps-samples", fmtInt(f.samples));
    setKpi("fps-critical-events", fmtInt(f.critical_framerate_events), f.critical_framerate_events > 0);
    const c = charts.fps;
    // A bin whose `to` is null has no upper end: from 60 it reads "60+".
    const labels = f.bins.map((b) => (b.to === null ? b.from + "+" : b.from + "–" + b.to));
    setChart("fps", labels, [f.bins.map((b) => b.count)]);
    if (c) {
      // A bin is red when its lower edge is under the critical rate: at 30, the bin from 20 is red
      // and the one from 30 is not. `setChart` has already redrawn the data, so the colours need
      // an update of their own.
      c.data.datasets[0].backgroundColor = f.bins.map((b) => (b.from < f.critical_fps ? colors.losses : colors.bars));
      c.update("none");
    }
  }

  async function loadDelivery() {
    const d = await api("delivery");
    setKpi("delivery-batches", fmtInt(d.batches));
    setKpi("delivery-duplicates", fmtInt(d.duplicates));
    setKpi("delivery-events", fmtInt(d.events));
    // Median, then maximum: 3 and 12 give "3 / 12".
    setKpi("delivery-per-batch", d.median_events_per_batch === null ? "–" : d.median_events_per_batch + " / " + d.max_events_per_batch);
    setChart("delivery", d.events_per_batch.map((b) => b.events), [d.events_per_batch.map((b) => b.batches)]);
    const rows = d.errors.map((e) => {
      const tr = el("tr");
      tr.appendChild(el("td", fmtTime(e.at_ms), "mono"));
      tr.appendChild(el("td", String(e.status), "num"));
      tr.appendChild(el("td", e.reason));
      const b = el("td", shortId(e.batch_id ?? "–"), "mono");
      b.title = e.batch_id ?? "";
      tr.appendChild(b);
      return tr;
    });
    fillBody($("errors-table"), rows, "No error answer given.", 4);
    // Collects what the collector is currently set to do wrong on purpose. Several settings can
    // hold at once and are joined into one sentence; with none, the notice is hidden and emptied.
    const m = d.mode, notes = [];
    if (m.status !== null) notes.push("answering every batch with " + m.status + " (nothing is recorded)");
    if (m.delay_s > 0) notes.push("answering each batch " + m.delay_s + " s after recording it");
    if (m.drop_connection) notes.push("dropping the connection after recording each batch");
    $("delivery-mode").hidden = notes.length === 0;
    $("delivery-mode").textContent = notes.length ? "This collector is " + notes.join("; ") + "." : "";
  }

  async function refreshPanels() {
    // The requests run side by side. One failure rejects the whole refresh, but the other panels
    // still draw when their answers come.
    await Promise.all([loadFunnel(), loadLosses(), loadSessions(), loadFrameRate(), loadDelivery(), loadFilters()]);
  }

  // ------------------------------------------------------------------ loops

  let streamBusy = false, panelsBusy = false;

  async function streamTick() {
    // Skips the tick while a poll is under way, so slow answers can't overlap and add the same
    // events twice.
    if (streamBusy) return;
    streamBusy = true;
    try { await pollStream(); live(true); } catch (e) { live(false); } finally { streamBusy = false; }
  }

  // `force` skips the freshness test but not the busy test.
  async function panelsTick(force) {
    if (panelsBusy) return;
    // Panels change with events and with refused batches (delivery): refresh when the store moved, and every 5 s anyway.
    if (!force && state.latest === state.lastSeen && Date.now() - state.panelsAt < 5000) return;
    panelsBusy = true;
    // `lastSeen` is taken before the requests, so an event arriving during the refresh still
    // triggers another. `panelsAt` moves on success alone, so a failed refresh is retried once 5 s
    // have passed since the last good one.
    try { state.lastSeen = state.latest; await refreshPanels(); state.panelsAt = Date.now(); } catch (e) { live(false); } finally { panelsBusy = false; }
  }

  function start() {
    // The charts must exist before the first panel refresh, since `setChart` ignores names it
    // can't find.
    charts.funnel = barChart("funnel-chart", [{ label: "Starts", color: colors.starts }, { label: "Wins", color: colors.wins }, { label: "Losses", color: colors.losses }]);
    charts.losses = barChart("losses-chart", [{ label: "Losses", color: colors.losses }], { x: "level progress at the loss", y: "losses" });
    charts.fps = barChart("fps-chart", [{ label: "Reports", color: colors.bars }], { x: "frames per second", y: "reports" });
    charts.sessions = barChart("sessions-chart", [{ label: "Installations", color: colors.bars }], { y: "installations" });
    charts.delivery = barChart("delivery-chart", [{ label: "Batches", color: colors.bars }], { x: "events in the batch", y: "batches" });
    // If a poll is already running this tick does nothing, and the next timed one picks up the new
    // filter.
    $("filter-type").addEventListener("change", () => { streamTick(); });
    $("filter-installation").addEventListener("change", () => { streamTick(); });
    $("losses-level").addEventListener("change", drawLosses);
    // The first stream poll goes ahead so that `state.latest` is known when the panels load.
    // `streamTick` catches its own errors, so the panels are tried even if that poll failed.
    streamTick().then(() => panelsTick(true));
    setInterval(streamTick, STREAM_POLL_MS);
    setInterval(() => panelsTick(false), PANEL_POLL_MS);
  }

  // The elements must be parsed before `start` looks them up; once loading is over,
  // DOMContentLoaded may have passed, so it is called directly.
  if (document.readyState === "loading") document.addEventListener("DOMContentLoaded", start); else start();
})();
